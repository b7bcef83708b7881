/*
 * Plays a turn on the first hole with no window open, then replays the recorded game in a 540 by
 * 960 window and checks what the replay showed. Everything touching the engine or the window runs
 * on one worker thread, which fills local flags, pictures and a caught exception. The test thread
 * reads them only after joining that thread, so they need no lock. The replay depends on the
 * recording pass, which must leave exactly one completed turn in the game.
 */
using System.Numerics;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Testing;
using RiziVari.TestSupport;
using RiziVari.Runtime.Desktop;
using RiziVari.Runtime.Desktop.UI;
using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.Golf;

/// <summary>A turn played on the first hole, then watched as its replay in the window, frame by frame.</summary>
[Collection(InProcessWindows.Name)]
public sealed class ReplayWindowTests : WindowTest
{
    private static readonly string Folder = Path.Combine(WindowTestFolder.Root, "replay");

    /// <summary>
    /// Aims along the ground at the cup, with a strength that grows with distance up to 26: 10
    /// units away gives 3 + 9 = 12, and the cap takes over from about 25.6 units.
    /// </summary>
    private static Vector3 TowardsCup(Vector3 ball)
    {
        var toCup = SceneObject.FindFirst<Hole>()!.Transform.Position - ball;
        toCup.Y = 0;
        return Vector3.Normalize(toCup) * MathF.Min(26f, 3f + toCup.Length() * 0.9f);
    }

    /// <summary>Two putts with time to aim before each, as a player takes them.</summary>
    private static RiziVariGame PlayTurn(Action<double> frame)
    {
        SceneManager.LoadScene("RiziVari_1");
        var controller = TestLevelController.Begin("RiziVari_1");
        for (var i = 0; i < 600 && !TurnController.IsTakingTurn; i++) frame(1.0 / 60);
        var ball = controller.Ball!;
        var turn = controller.CurrentTurn!;
        ball.Spawn(SceneObject.FindFirst<StartPad>()!.Transform.Position + new Vector3(0, HoleRun.TeeHeight, 0));
        // Plays at most four putts, the first at half strength, so a putt of 12 goes out as 6.
        for (var putt = 0; putt < 4 && !turn.Complete; putt++)
        {
            for (var i = 0; i < 3000 && !(ball.AtRest || turn.Complete); i++) frame(1.0 / 60);
            if (turn.Complete) break;
            // These 100 ticks, about 1.7 seconds of waiting before each putt, put into the
            // recording the idle time that the replay is later expected to skip.
            for (var i = 0; i < 100; i++) frame(1.0 / 60);
            ball.Putt(TowardsCup(ball.Position) * (putt == 0 ? 0.5f : 1f));
            // The putt gets one tick before the next pass asks whether the ball is at rest.
            frame(1.0 / 60);
        }
        for (var i = 0; i < 3000 && !turn.Complete; i++) frame(1.0 / 60);
        Assert.True(turn.Complete, string.Join("\n", turn.keyframes));
        return controller.Game;
    }

    [WindowFact]
    public void A_replay_plays_on_a_fresh_hole_skips_the_idle_time_and_ends_in_the_result()
    {
        Directory.CreateDirectory(Folder);
        foreach (var old in Directory.GetFiles(Folder)) File.Delete(old);
        var shots = new List<(string name, string path)>();
        // Read as soon as written: the folder lives in the shared temp folder for the whole run.
        var images = new List<byte[]>();
        var sawFastForward = false;
        var sawIdleCut = false;
        var sawReplayHud = false;
        var resultShown = false;
        var endedIn = 0;
        var replayed = "";
        // An exception on the worker thread would not reach the test runner as a failed assertion,
        // so it is kept here and checked after the join.
        Exception? failure = null;
        var worker = new Thread(() =>
        {
          try
          {
            Engine.Reset();
            GameBoot.Content();
            GolfLayers.Define();
            // Recorded without the window, as the other device did.
            var game = PlayTurn(dt => Engine.Tick(dt));
            // The replay below is started with indices 0 and 0, so the recording has to hold its
            // one turn.
            Assert.Single(game.turns);

            var host = DesktopHost.Open(new HostOptions { Width = 540, Height = 960 }, out var error) ?? throw new InvalidOperationException(error);
            using (host)
            {
                DesktopUi.Attach(draw => DesktopHost.DrawOverlay += draw);
                Input.TouchSupported = false;
                ReplayGameController.StartReplay(game, 0, 0);
                // Inactive menus are searched too, because the HUD need not be showing yet;
                // whether it ever becomes active is recorded frame by frame.
                var replayHud = SceneObject.FindAll<Menu>(includeInactive: true).First(m => m.MenuName == "Replay HUD");
                var fastShot = false;
                // A wait with nothing on the course to move is cut: the hole clock leaps within one frame.
                var idleCut = false;
                var lastHoleTime = TimeController.HoleTime;
                var rollShot = false;
                var sunkAt = -1;
                // The bound of 3000 steps is 50 seconds at 60 a second. If it runs out, endedIn
                // stays 0 and the test fails.
                for (var f = 0; f < 3000; f++)
                {
                    string? shot = null;
                    var ball = ActionCamera.ball;
                    // At most one picture is taken a frame, and the rolling one waits for the idle
                    // one, which fixes their order. The idleCut read here was set at the end of
                    // the previous pass, so a cut is pictured one frame after it happens.
                    if (f == 20) shot = "overview";
                    else if (!fastShot && (Time.TimeScale > 1 || idleCut) && f > 40) { fastShot = true; shot = "idle-skipped"; }
                    else if (!rollShot && fastShot && ball is { Spawned: true, InMotion: true } && Time.TimeScale == 1) { rollShot = true; shot = "rolling"; }
                    if (sunkAt < 0 && rollShot && ball is { InHole: true }) sunkAt = f;
                    // A ball first seen in the hole at frame 500 is pictured at 540. The second
                    // condition matters while sunkAt is still -1, when frame 39 would otherwise
                    // match.
                    if (f == sunkAt + 40 && sunkAt > 0) shot = "sunk";
                    var path = shot is null ? null : Path.Combine(Folder, $"{shots.Count}-{shot}.png");
                    if (path is not null) shots.Add((shot!, path));
                    // Drawn only where pictured: the rest steps as the player's frames would.
                    if (path is null) host.Step(1.0 / 60);
                    else host.Frame(1.0 / 60, path);
                    if (path is not null) images.Add(File.ReadAllBytes(path));
                    sawFastForward |= Time.TimeScale == ReplayGameController.FastForwardSpeed;
                    // A step is about 0.017 seconds, so a jump of over 0.5 in one frame stands out
                    // from normal play.
                    idleCut = TimeController.HoleTime - lastHoleTime > 0.5;
                    sawIdleCut |= idleCut;
                    lastHoleTime = TimeController.HoleTime;
                    sawReplayHud |= replayHud.SceneObject.ActiveInHierarchy;
                    if (ReplayGameController.CurrentGame is null)
                    {
                        replayed = string.Join(", ", ActionCamera.ball?.Keyframes.Select(k => k.ToString()) ?? []) + $" sunk at frame {sunkAt} of {f}";
                        endedIn = f;
                        break;
                    }
                }
                // A third of a second more is stepped before the result is pictured.
                for (var f = 0; f < 20; f++) host.Step(1.0 / 60);
                var end = Path.Combine(Folder, $"{shots.Count}-result.png");
                shots.Add(("result", end));
                host.Frame(1.0 / 60, end);
                images.Add(File.ReadAllBytes(end));
                // The popup is queried while the interface and the window are still up, before the
                // shutdown below.
                resultShown = PopupManager.IsShowingPopup();
                DesktopUi.Shutdown();
            }
          }
          catch (Exception e)
          {
              failure = e;
          }
        }) { IsBackground = true, Name = "replay window test" };
        worker.Start();
        // On a timeout this throws before the shared locals are read, and as a background thread
        // the stuck worker cannot keep the process alive.
        Assert.True(worker.Join(TimeSpan.FromSeconds(180)), "the window test did not finish in 180 s");
        Assert.Null(failure);

        Assert.True(endedIn > 0, "the replay never ended");
        Assert.True(sawFastForward || sawIdleCut, "the idle time was neither fast-forwarded nor cut");
        Assert.True(sawReplayHud, "the replay HUD was not shown");
        Assert.True(resultShown, "the replay did not end in the hole's result");
        // Names are compared in order, so a missing, repeated or misplaced picture fails.
        Assert.True(new[] { "overview", "idle-skipped", "rolling", "sunk", "result" }.SequenceEqual(shots.Select(s => s.name)),
            string.Join(", ", shots.Select(s => s.name)) + " | " + replayed);
        foreach (var (image, i) in images.Select((b, i) => (b, i))) Assert.True(image.Length > 10_000, $"{shots[i].path} is nearly empty");
        // Each picture is compared byte for byte with the one before, so a view that stayed frozen
        // between two shots fails. Both lists grow in step, which lets one index serve for name
        // and image.
        for (var i = 1; i < images.Count; i++) Assert.False(images[i].AsSpan().SequenceEqual(images[i - 1]), $"{shots[i].name} looks like {shots[i - 1].name}");
    }
}
