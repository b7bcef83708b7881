using RiziVari.Backend;
using RiziVari.Game.Core;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;
using RiziVari.Runtime.Desktop;
using RiziVari.Runtime.Desktop.Drawing;
using RiziVari.Runtime.Desktop.UI;

namespace RiziVari.Bench;

/// <summary>
/// Main-thread CPU per frame of the game as a player sees it, in a real 540x960 window: the main menu,
/// the main menu with a 15-row game list, and the three heaviest holes with their HUD, each idle after it
/// settled. Each frame is split into the game's update (the runtime's tick), the scene's draw calls less
/// the shadow pass, the shadow pass and the UI; the whole frame includes the buffer swap. The CPU time is
/// the main thread's own (the rasteriser's threads and any wait for them are left out), and the bytes
/// are what the main thread allocated in the frame (the drawer's share of it apart); the last frame's draws, and
/// whether it was made from the kept picture of the still objects; the wall time of a frame, and the
/// CPU time of the GL driver's own thread in it where the driver runs one. Needs a display (xvfb-run).
/// Run: dotnet run -c Release --project bench/RiziVari.Bench -- frame [FRAMES]
/// </summary>
public static class FrameBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int GameListRows = 15;
    private static readonly string[] Holes = ["Halloween_8_b", "Halloween_5", "Halloween_10_b"];

    private static double tickStart, tickCpu, uiStart, uiCpu;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 600;
        var data = Path.Combine(Path.GetTempPath(), "rizivari-frame-bench-" + Guid.NewGuid().ToString("N"));
        Engine.Reset();
        Log.WriteToConsole = false;
        AppData.SetRoot(data);
        Preferences.Reset();
        ProtectedStorage.ResetDefault();
        // Frames set: the host draws as fast as it can instead of pacing to the display.
        var host = DesktopHost.Open(new HostOptions { Width = Width, Height = Height, Frames = 1 }, out var error);
        if (host is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        try
        {
            DesktopHost.DrawOverlay += () => uiStart = ThreadClock.Milliseconds();
            DesktopUi.Attach(d => DesktopHost.DrawOverlay += d);
            DesktopHost.DrawOverlay += () => uiCpu = ThreadClock.Milliseconds() - uiStart;
            Boot();
            Engine.FrameBegin += () => tickStart = ThreadClock.Milliseconds();
            Engine.FrameEnd += () => tickCpu = ThreadClock.Milliseconds() - tickStart;
            if (!ThreadClock.CountsThreadTime) Console.WriteLine("(no thread CPU clock here: wall time)");
            Console.WriteLine($"frame bench: {Width}x{Height}, {frames} frames each, ms of main-thread CPU per frame (median / p99), bytes allocated per frame, all and the drawer's (median / mean)");
            Console.WriteLine($"{"screen",-22} {"frame",13} {"update",13} {"scene",13} {"shadows",13} {"UI",13} {"bytes",13} {"drawer bytes",13} {"draws",6} {"shadow",6} {"culled",6} {"tris",7} {"kept",5} {"wall",13} {"GL thread",13}");

            Until(host, () => Screen() == "MainMenu", "the main menu", AnswerFirstLaunch);
            Settle(host, 120);
            Measure(host, "main menu", frames);

            var rows = FillGameList();
            Settle(host, 120);
            Measure(host, $"game list ({rows} rows)", frames);

            foreach (var hole in Holes)
            {
                // A pass-and-play game whose first hole is this one, as a player opens it from the main menu.
                var game = PassAndPlayGameController.CreateGame("WorldHalloween");
                game.course[0] = hole;
                PassAndPlayGameController.ResumeGame(game);
                Until(host, () => Screen() == "PreHoleMenu", hole + "'s player choice");
                PassAndPlayGameController.PlayerSelected(0);
                Until(host, () => SceneManager.ActiveScene.Name == hole && TurnController.IsTakingTurn, hole);
                Settle(host, 120);
                Measure(host, hole, frames);
            }
            return 0;
        }
        finally
        {
            host.Dispose();
            Engine.Reset();
            BackendService.ReleaseFiles();
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A returning player's launch: tutorial done, its prompts seen, the main scene loaded.</summary>
    private static void Boot()
    {
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(GameFramework).Assembly);
        GameFramework.Initialise();
        GolfLayers.Define();
        Preferences.SetInt(PreferenceKeys.TUTORIAL_COMPLETE, 1);
        foreach (var key in new[] { PreferenceKeys.ONBOARDING_PROMPT_NOTIFICATIONS, PreferenceKeys.ONBOARDING_PROMPT_PROFILE,
                     PreferenceKeys.ONBOARDING_PROMPT_SECURE_ACCOUNT, PreferenceKeys.ONBOARDING_PROMPT_CHALLENGE_FRIEND })
            Preferences.SetInt(key, 1);
        Preferences.Save();
        SceneManager.LoadScene("Main");
    }

    /// <summary>The privacy questions of a first launch, answered as a player would.</summary>
    private static void AnswerFirstLaunch()
    {
        if (TopPopup() is not { } popup) return;
        foreach (var b in popup.SceneObject.GetComponentsInChildren<UniversalPopupButton>())
            if (b.text?.Text is "I Agree" or "16 or over" or "Yes, OK")
            {
                b.OnClick();
                return;
            }
    }

    /// <summary>Pass-and-play games in progress against the device's guest, one row each; the rows shown.</summary>
    private static int FillGameList()
    {
        var me = LocalPlayer.GetPlayerId();
        var guest = RiziVariPlayerManager.GetLocalGuestPlayer().PlayerId;
        for (var i = 0; i < GameListRows; i++)
        {
            var game = PassAndPlayGameController.CreateGame("WorldRiziVari");
            game.gameId = "bench-" + i;
            game.playerIds = [me, guest];
            for (var p = 0; p < 2; p++)
            {
                var turn = game.GetCurrentTurn(p)!;
                turn.AddKeyframe(HoleKeyframe.FromValues(KeyframeType.Spawn, 0), HoleState.Empty);
                var state = HoleState.Empty;
                state.strokeCount = 2 + (i + p) % 3;
                turn.AddKeyframe(HoleKeyframe.FromValues(KeyframeType.EnterHole, 300), state);
            }
            GamesManager.savedGames.localGames.Add(game);
        }
        var list = SceneObject.FindFirst<GameList>() ?? throw new InvalidOperationException("the main menu has no game list");
        list.RePopulateUI();
        return list.listContent!.Transform.Children.Count(c => c.SceneObject.ActiveSelf && c.SceneObject.GetComponent<GameListEntry>() is not null);
    }

    private static void Frame(DesktopHost host) => host.Frame(1.0 / 60);

    private static void Settle(DesktopHost host, int frames)
    {
        for (var i = 0; i < frames; i++) Frame(host);
    }

    private static void Until(DesktopHost host, Func<bool> done, string what, Action? eachFrame = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(40);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"frame bench: waiting for {what} (scene {SceneManager.ActiveScene.Name}, screen {Screen()}, popup {TopPopup()?.heading?.Text})");
            eachFrame?.Invoke();
            Frame(host);
        }
    }

    private static void Measure(DesktopHost host, string screen, int frames)
    {
        var whole = new double[frames];
        var update = new double[frames];
        var scene = new double[frames];
        var shadows = new double[frames];
        var ui = new double[frames];
        var bytes = new double[frames];
        var drawerBytes = new double[frames];
        var wall = new double[frames];
        var driver = new double[frames];
        var driverClock = DriverThreadClock();
        for (var i = 0; i < frames; i++)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var driverStart = driverClock is int c0 ? ThreadClock.MillisecondsOf(c0) : 0;
            var wallStart = System.Diagnostics.Stopwatch.GetTimestamp();
            var start = ThreadClock.Milliseconds();
            Frame(host);
            whole[i] = ThreadClock.Milliseconds() - start;
            wall[i] = System.Diagnostics.Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds;
            if (driverClock is int c1) driver[i] = ThreadClock.MillisecondsOf(c1) - driverStart;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocated;
            var stats = host.LastStats;
            update[i] = tickCpu;
            shadows[i] = stats.ShadowThreadMilliseconds;
            scene[i] = stats.ThreadMilliseconds - stats.ShadowThreadMilliseconds;
            ui[i] = uiCpu;
            drawerBytes[i] = stats.AllocatedBytes;
        }
        var last = host.LastStats;
        static string Ms(double[] v) => $"{Percentile(v, 0.5),6:F2} /{Percentile(v, 0.99),5:F2}";
        static string Bytes(double[] v) => $"{Percentile(v, 0.5),6:F0} /{v.Average(),6:F0}";
        Console.WriteLine($"{screen,-22} {Ms(whole)} {Ms(update)} {Ms(scene)} {Ms(shadows)} {Ms(ui)} {Bytes(bytes)} {Bytes(drawerBytes)} {last.MeshDraws,6} {last.ShadowDraws,6} {last.Culled,6} {last.Triangles,7} {(last.FromStillPicture ? "yes" : "no"),5} {Ms(wall)} {(driverClock is null ? "-" : Ms(driver)),13}");
    }

    private static int? DriverThreadClock() => DriverThread.Find() is int tid ? ThreadClock.ClockOfThread(tid) : null;

    private static double Percentile(double[] v, double p)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[(int)Math.Clamp(Math.Round(p * (s.Length - 1)), 0, s.Length - 1)];
    }

    private static string Screen() => LoginFlowController.Instance?.mainManu?.Manager?.GetCurrentMenu()?.MenuName ?? "";

    private static UniversalPopup? TopPopup()
    {
        var root = PopupManager.Instance?.SceneObject.Transform;
        if (root is null) return null;
        for (var i = root.ChildCount - 1; i >= 0; i--)
            if (root.GetChild(i).SceneObject is { ActiveSelf: true } o && o.GetComponent<UniversalPopup>() is { IsDismissed: false } p) return p;
        return null;
    }
}
