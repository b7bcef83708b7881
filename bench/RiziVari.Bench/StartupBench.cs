/*
 * Measures how long the game takes to reach its main menu, seen from outside the process. Run
 * finds the game, plays a first launch in this process to fill a temporary data folder, then
 * starts the executable on that folder once per run. TimeToMainMenu polls the log file until the
 * main menu's line appears. The in-process engine has to be shut down and its files released
 * before the child processes use the same folder. At the end the folder is deleted.
 */
using System.Diagnostics;
using RiziVari.Backend;
using RiziVari.Game.Core;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Golf;
using RiziVari.Game.Online.Session;

namespace RiziVari.Bench;

/// <summary>
/// Start-up: from process start to the first frame of the main menu, on the embedded backend, for a
/// returning player (the launch a player makes every day). A first launch is played here once to make
/// the player; then the game's executable is started again and again on that data folder, and the time
/// to the main menu's entry in the support log is taken.
/// </summary>
public static class StartupBench
{
    /// <summary>
    /// Returns 0 when the runs are complete, 1 when a run never reached the menu and 2 when the
    /// game was not found. The goal is only printed and does not change the result. The count must
    /// be at least 1, because the summary indexes the list of times.
    /// </summary>
    public static int Run(string? gamePath, bool window, int runs = 7)
    {
        gamePath ??= FindGame();
        if (gamePath is null || !File.Exists(gamePath))
        {
            Console.Error.WriteLine("startup: the game's RiziVari.dll was not found; build src/RiziVari or pass its path");
            return 2;
        }
        var data = Path.Combine(Path.GetTempPath(), "rizivari-startup-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            PlayFirstLaunch(data);
            var times = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                var t = TimeToMainMenu(gamePath, data, window);
                if (t is null) return 1;
                times.Add(t.Value);
                Console.WriteLine($"run {i + 1}: {t.Value:F0} ms");
            }
            // Sorting puts the best time first and the worst last. With 7 runs the median is index
            // 3, the fourth value; an even count takes the upper of the two middle values.
            times.Sort();
            Console.WriteLine($"startup ({(window ? "window" : "headless")}): median {times[times.Count / 2]:F0} ms, best {times[0]:F0} ms, worst {times[^1]:F0} ms (goal: median at most {(window ? 1000 : 400)} ms)");
            return 0;
        }
        finally
        {
            // An IOException while cleaning up is swallowed, so a file still in use does not
            // replace the benchmark's result.
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Climbs from the benchmark's own folder to the drive root until a parent holds the built
    /// game. At each level Release is tried before Debug, so a Debug build is timed only if no
    /// Release build is there.
    /// </summary>
    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            foreach (var config in new[] { "Release", "Debug" })
            {
                var candidate = Path.Combine(dir.FullName, "src", "RiziVari", "bin", config, "net10.0", "RiziVari.dll");
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    private static double? TimeToMainMenu(string gamePath, string data, bool window)
    {
        var log = Path.Combine(data, LogFile.logFile);
        // Empties the log first; otherwise the menu line of the preceding run would match at once
        // and give a time near zero.
        File.WriteAllText(log, "");
        var args = window
            ? $"\"{gamePath}\" --data-dir \"{data}\""
            : $"\"{gamePath}\" --data-dir \"{data}\" --headless --frames 10000000";
        // Starts before the process does, so creating the process and loading the runtime count as
        // start-up time.
        var watch = Stopwatch.StartNew();
        using var game = Process.Start(new ProcessStartInfo("dotnet", args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        // The empty handlers drain the redirected output. Without a reader the pipes could fill up
        // and block the game in the middle of its start.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            while (watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                // Looks at the log before checking for an exit, so a game that logged the menu and
                // then ended still counts. The 2 ms sleep and the reading of the whole log limit
                // the precision.
                if (ReadShared(log).Contains("UI Flow: MainMenu")) return watch.Elapsed.TotalMilliseconds;
                if (game.HasExited)
                {
                    Console.Error.WriteLine($"startup: the game ended with {game.ExitCode} before the main menu");
                    return null;
                }
                Thread.Sleep(2);
            }
            Console.Error.WriteLine("startup: no main menu within 30 s");
            return null;
        }
        finally
        {
            // Runs on success too, as the game keeps running after the menu appears. Waiting for
            // the exit keeps two games from sharing the data folder and lets the folder be deleted
            // afterwards.
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
        }
    }

    /// <summary>
    /// Opens the log with full sharing so that the game can go on writing to it. A failed read
    /// gives an empty text, which the caller treats as "not there yet" and tries again.
    /// </summary>
    private static string ReadShared(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>The first launch in this process: the privacy questions answered, the player made.</summary>
    private static void PlayFirstLaunch(string data)
    {
        Engine.Reset();
        Log.WriteToConsole = false;
        AppData.SetRoot(data);
        // The player measured has done the tutorial, so each launch ends on the main menu.
        Preferences.SetInt(PreferenceKeys.TUTORIAL_COMPLETE, 1);
        Preferences.Save();
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(GameFramework).Assembly);
        GameFramework.Initialise();
        GolfLayers.Define();
        SceneManager.LoadScene("Main");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // A missing controller or menu gives null, which counts as not arrived. Every tick
        // advances the game by 1/60 s, while the 60 s deadline runs on the wall clock.
        while (LoginFlowController.Instance?.mainManu?.IsCurrentMenu() != true)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the first launch did not reach the main menu");
            Engine.Tick(1.0 / 60);
            if (TopPopup() is { } popup)
                foreach (var b in popup.SceneObject.GetComponentsInChildren<UniversalPopupButton>())
                    if (b.text?.Text is "I Agree" or "16 or over" or "Yes, OK")
                    {
                        b.OnClick();
                        break;
                    }
            Thread.Sleep(1);
        }
        Application.Quit();
        Engine.Reset();
        BackendService.ReleaseFiles();
        Preferences.Reset();
        ProtectedStorage.ResetDefault();
        Log.WriteToConsole = true;
    }

    /// <summary>
    /// Searches the popup manager's children from last to first, taking the last as the top one.
    /// Inactive objects, children without a popup and dismissed popups are passed over; null means
    /// nothing is open.
    /// </summary>
    private static UniversalPopup? TopPopup()
    {
        var root = PopupManager.Instance?.SceneObject.Transform;
        if (root is null) return null;
        for (var i = root.ChildCount - 1; i >= 0; i--)
            if (root.GetChild(i).SceneObject is { ActiveSelf: true } o && o.GetComponent<UniversalPopup>() is { IsDismissed: false } p) return p;
        return null;
    }
}
