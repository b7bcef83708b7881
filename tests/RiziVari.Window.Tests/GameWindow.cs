using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using RiziVari.Game.Testing;
using RiziVari.Runtime.Desktop;

namespace RiziVari.Window.Tests;

/// <summary>
/// The game's executable in a window of its own, driven from outside as a player would: found by its process id,
/// clicked and typed at through the X server (xdotool), pictured with import. Where to click comes from the game's
/// <c>--report-ui</c> lines, so a layout that moves moves the clicks with it. Each click is an instant one (the
/// release follows the press at once), the hardest kind for a game that reads its input once a frame. Each game has
/// a virtual screen of its own, so games of tests side by side never take each other's clicks or keyboard. The game
/// draws only the frames pictured (<c>--draw-on-request</c>), and while the test waits for it, it runs its frames
/// back to back; clicks, drags and keys land at the clock's pace. Tests of what a slow machine's frame rate does to
/// clicks and sound launch it drawing every frame instead (<see cref="DrawsEveryFrame"/>).
/// </summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>A guard against a hang, far beyond the few seconds a step takes, for a loaded machine.</summary>
    public static readonly TimeSpan Guard = TimeSpan.FromSeconds(90);

    /// <summary>A control's place must hold this long before it is clicked: popups and screens slide in.</summary>
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(400);

    private readonly Process process;
    private readonly VirtualScreen screen;
    private readonly HashSet<int> answered = new();
    private int lastRequest;
    private readonly ConcurrentQueue<string> errors = new();
    private readonly object gate = new();
    private readonly List<string> reportLines = new();
    private UiState? state;

    private GameWindow(string dataFolder, IEnumerable<string> options, IReadOnlyDictionary<string, string>? environment, bool drawsEveryFrame)
    {
        DataFolder = dataFolder;
        DrawsEveryFrame = drawsEveryFrame;
        screen = VirtualScreen.Start();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        start.Environment["DISPLAY"] = screen.Display;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RiziVari.dll"));
        foreach (var a in new[] { "--data-dir", dataFolder, "--report-ui" }.Concat(options)) start.ArgumentList.Add(a);
        if (!drawsEveryFrame) start.ArgumentList.Add("--draw-on-request");
        try
        {
            process = Process.Start(start)!;
        }
        catch
        {
            screen.Dispose();
            throw;
        }
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            if (line.StartsWith(UiReport.Prefix, StringComparison.Ordinal)) Report(line[UiReport.Prefix.Length..]);
            else if (line.StartsWith(DrawRequests.AnswerPrefix, StringComparison.Ordinal) && int.TryParse(line[DrawRequests.AnswerPrefix.Length..], out var id))
                lock (gate) answered.Add(id);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) errors.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string DataFolder { get; }

    /// <summary>The game draws every frame as a player's does and never runs fast: for what is checked at a slow machine's frame rate.</summary>
    public bool DrawsEveryFrame { get; }

    /// <summary>The X window's id, once found.</summary>
    public string WindowId { get; private set; } = "";

    /// <summary>Why a window test that drives the game from outside cannot run here, or null when it can.</summary>
    public static string? ToolProblem()
    {
        foreach (var tool in new[] { "xdotool", "import", "xclip", "Xvfb" })
            if (!OnPath(tool)) return $"{tool} is not installed (apt-get install xdotool imagemagick xclip xvfb)";
        return null;
    }

    /// <summary>Starts the game on the data folder with the options and waits for its window.</summary>
    public static GameWindow Launch(string dataFolder, params string[] options) => Launch(dataFolder, null, options);

    /// <summary>The same, with variables added to the game's environment (where its sound goes, for one).</summary>
    public static GameWindow Launch(string dataFolder, IReadOnlyDictionary<string, string>? environment, params string[] options) =>
        Launch(dataFolder, environment, false, options);

    /// <summary>The same, the game drawing every frame (<see cref="DrawsEveryFrame"/>) when asked.</summary>
    public static GameWindow Launch(string dataFolder, IReadOnlyDictionary<string, string>? environment, bool drawsEveryFrame, params string[] options)
    {
        var game = new GameWindow(dataFolder, options, environment, drawsEveryFrame);
        try
        {
            game.WindowId = game.Xdotool(Guard, "search", "--sync", "--pid", game.process.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        }
        catch
        {
            game.Dispose();
            throw;
        }
        return game;
    }

    /// <summary>Puts the window at a place of the screen: two games side by side take each its own clicks.</summary>
    public void MoveTo(int x, int y)
    {
        // The game centres its window as it opens it, after the window is found: moved once its first frame is reported.
        WaitFor(_ => true, "the first frame");
        var deadline = DateTime.UtcNow + Guard;
        var since = DateTime.MinValue;
        while (true)
        {
            // The move is the server's: the next click must land on the window where it now is, and stays.
            if (Geometry("X") == x && Geometry("Y") == y)
            {
                if (since == DateTime.MinValue) since = DateTime.UtcNow;
                if (DateTime.UtcNow - since >= Settle) return;
            }
            else
            {
                since = DateTime.MinValue;
                Xdotool(Guard, "windowmove", WindowId, x.ToString(), y.ToString());
            }
            if (DateTime.UtcNow > deadline) throw Failure($"the window did not move to {x},{y}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Ends the game at once, as kill -9 does: nothing of its quit runs.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }

    public bool HasExited => process.HasExited;

    /// <summary>The window's size in pixels, as the X server has it.</summary>
    public (int Width, int Height) Size => (Geometry("WIDTH"), Geometry("HEIGHT"));

    private int Geometry(string key)
    {
        var shell = Xdotool(Guard, "getwindowgeometry", "--shell", WindowId).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return int.Parse(shell.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
    }

    /// <summary>The last report: what can be clicked now.</summary>
    public UiState? State
    {
        get
        {
            lock (gate) return state;
        }
    }

    /// <summary>Waits until the report shows what is asked for; the process ending or the guard fails the test with what it last showed.</summary>
    public UiState WaitFor(Func<UiState, bool> done, string what) => Fast(() => WaitAtPace(done, what));

    private UiState WaitAtPace(Func<UiState, bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Guard;
        while (true)
        {
            var s = State;
            if (s is not null && done(s)) return s;
            if (process.HasExited) throw Failure($"the game ended (code {process.ExitCode}) while waiting for {what}");
            if (DateTime.UtcNow > deadline) throw Failure("timed out waiting for " + what);
            Thread.Sleep(20);
        }
    }

    /// <summary>The report once it shows what is asked for, or null when it does not within the time; the process ending fails the test.</summary>
    public UiState? TryWaitFor(Func<UiState, bool> done, TimeSpan within) => Fast(() => TryWaitAtPace(done, within));

    private UiState? TryWaitAtPace(Func<UiState, bool> done, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (DateTime.UtcNow <= deadline)
        {
            var s = State;
            if (s is not null && done(s)) return s;
            if (process.HasExited) throw Failure($"the game ended (code {process.ExitCode})");
            Thread.Sleep(20);
        }
        return null;
    }

    /// <summary>
    /// A point that stays where it is for a moment: a control that has stopped sliding, a ball at rest. At the clock's
    /// pace, so what is clicked next is still there, unless <paramref name="fast"/> (a ball rolling to rest).
    /// </summary>
    public (int X, int Y) WaitForSteady(Func<UiState, (int X, int Y)?> find, string what, bool fast = false)
    {
        (int X, int Y)? seen = null;
        var since = DateTime.UtcNow;
        Func<Func<UiState, bool>, string, UiState> wait = fast ? WaitFor : WaitAtPace;
        wait(s =>
        {
            var now = find(s);
            if (now != seen)
            {
                seen = now;
                since = DateTime.UtcNow;
            }
            return now is not null && DateTime.UtcNow - since >= Settle;
        }, what);
        return seen!.Value;
    }

    /// <summary>The control of that text (and object name, when given), clicked at its centre once it stands still.</summary>
    public void ClickControl(string text, string? name = null)
    {
        var at = WaitForSteady(s => s.Controls.FirstOrDefault(c => c.Text == text && (name is null || c.Name == name)) is { } c ? (c.X, c.Y) : null,
            $"\"{text}\"" + (name is null ? "" : $" ({name})"));
        Click(at.X, at.Y);
    }

    /// <summary>A first launch's privacy, age and analytics questions, answered with clicks.</summary>
    public void AnswerThePrivacyQuestions()
    {
        ClickControl("I Agree");
        ClickControl("16 or over");
        ClickControl("Yes, OK");
    }

    /// <summary>The ball placed on the hole's tee with a click; where it then stands.</summary>
    public (int X, int Y) PlaceTheBall()
    {
        var tee = WaitForSteady(s => s.Tee, "the tee");
        Click(tee.X, tee.Y);
        return WaitForSteady(s => s.Ball, "the ball on the tee");
    }

    /// <summary>An instant click at a point of the window.</summary>
    public void Click(int x, int y) => Xdotool(Guard, "mousemove", "--window", WindowId, x.ToString(), y.ToString(), "click", "1");

    /// <summary>The mouse wheel turned at a point of the window, steps down (on to what is below) or up.</summary>
    public void Wheel(int x, int y, int steps, bool down) =>
        Xdotool(Guard, "mousemove", "--window", WindowId, x.ToString(), y.ToString(), "click", "--repeat", steps.ToString(), "--delay", "100", down ? "5" : "4");

    /// <summary>Presses at one point of the window, moves through the others (they may lie outside it) and lets go at the last.</summary>
    public void Drag((int X, int Y) from, params (int X, int Y)[] through)
    {
        Xdotool(Guard, "mousemove", "--window", WindowId, from.X.ToString(), from.Y.ToString(), "mousedown", "1");
        foreach (var p in through)
        {
            Thread.Sleep(150);
            Xdotool(Guard, "mousemove", "--window", WindowId, p.X.ToString(), p.Y.ToString());
        }
        Thread.Sleep(300);
        Xdotool(Guard, "mouseup", "1");
    }

    /// <summary>Presses, moves through the points and lets go in one go, with no pause: a flick quicker than a slow machine's frame.</summary>
    public void Flick((int X, int Y) from, params (int X, int Y)[] through)
    {
        var args = new List<string> { "mousemove", "--window", WindowId, from.X.ToString(), from.Y.ToString(), "mousedown", "1" };
        foreach (var p in through) args.AddRange(["mousemove", "--window", WindowId, p.X.ToString(), p.Y.ToString()]);
        args.AddRange(["mouseup", "1"]);
        Xdotool(Guard, [.. args]);
    }

    /// <summary>Key strokes (xdotool names: "ctrl+a", "BackSpace"), each pressed and let go at once, to this window.</summary>
    public void Keys(params string[] keys)
    {
        Focus();
        Xdotool(Guard, ["key", .. keys]);
    }

    /// <summary>Text typed at xdotool's pace, a key every 12 ms, to this window.</summary>
    public void Type(string text)
    {
        Focus();
        Xdotool(Guard, "type", text);
    }

    /// <summary>The keyboard to this window: with two games on the screen it would stay with the one that opened first.</summary>
    private void Focus() => Xdotool(Guard, "windowfocus", WindowId);

    /// <summary>What the clipboard holds, as another program on the desktop pastes it.</summary>
    public string Clipboard() => Run("xclip", Guard, "-o", "-selection", "clipboard");

    /// <summary>
    /// A link opened while the game runs, as the desktop opens it: a second launch on the game's data folder with the
    /// link, which hands it to the running game and ends.
    /// </summary>
    public void OpenLink(string link)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RiziVari.dll"));
        start.Environment["DISPLAY"] = screen.Display;
        foreach (var a in new[] { "--data-dir", DataFolder, "--link", link }) start.ArgumentList.Add(a);
        using var second = Process.Start(start)!;
        var said = second.StandardError.ReadToEndAsync();
        second.StandardOutput.ReadToEnd();
        if (!second.WaitForExit(Guard))
        {
            second.Kill(entireProcessTree: true);
            throw Failure("the second launch with the link did not end");
        }
        if (second.ExitCode != 0) throw Failure($"the second launch with the link failed ({second.ExitCode}): {said.Result}");
    }

    /// <summary>The window as the X server shows it, saved as PNG: the game draws its frame for it first.</summary>
    public void Screenshot(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.Delete(path);
        // Two frames: the second answered means the first is on the window, whatever the swap left pending.
        if (!DrawsEveryFrame)
        {
            Request("draw");
            Request("draw");
        }
        Run("import", Guard, "-window", WindowId, path);
        if (!File.Exists(path)) throw Failure("no picture saved at " + path);
    }

    private string Xdotool(TimeSpan guard, params string[] args) => Run("xdotool", guard, args);

    /// <summary>The wait with the game's frames back to back, then the clock's pace again.</summary>
    private T Fast<T>(Func<T> wait)
    {
        if (DrawsEveryFrame || process.HasExited) return wait();
        Request("fast");
        try
        {
            return wait();
        }
        finally
        {
            try
            {
                if (!process.HasExited) Request("real");
            }
            catch (Xunit.Sdk.XunitException) when (process.HasExited)
            {
            }
        }
    }

    /// <summary>A command to the game's draw requests, once it is answered.</summary>
    private void Request(string command)
    {
        int id;
        lock (gate) id = ++lastRequest;
        try
        {
            process.StandardInput.WriteLine($"{id} {command}");
            process.StandardInput.Flush();
        }
        catch (IOException) when (process.HasExited)
        {
            throw Failure($"the game ended (code {process.ExitCode}) before \"{command}\"");
        }
        var deadline = DateTime.UtcNow + Guard;
        while (true)
        {
            lock (gate)
                if (answered.Remove(id)) return;
            if (process.HasExited) throw Failure($"the game ended (code {process.ExitCode}) before answering \"{command}\"");
            if (DateTime.UtcNow > deadline) throw Failure($"the game did not answer \"{command}\"");
            Thread.Sleep(5);
        }
    }

    private string Run(string tool, TimeSpan guard, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = screen.Display;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(guard))
        {
            p.Kill(entireProcessTree: true);
            throw Failure($"{tool} {string.Join(' ', args)} did not finish");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw Failure($"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}");
        return output.Result;
    }

    private void Report(string json)
    {
        var parsed = UiState.Parse(json);
        lock (gate)
        {
            state = parsed;
            reportLines.Add(json);
        }
    }

    /// <summary>The last report line as the game wrote it, for a failure's message.</summary>
    public string LastReport
    {
        get
        {
            lock (gate) return reportLines.Count > 0 ? reportLines[^1] : "(no report)";
        }
    }

    private Xunit.Sdk.XunitException Failure(string what)
    {
        string last;
        lock (gate) last = reportLines.Count > 0 ? reportLines[^1] : "(no report)";
        return new Xunit.Sdk.XunitException($"{what}; last report: {last}; stderr: {string.Join(" | ", errors.TakeLast(8))}");
    }

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool)));

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
        screen.Dispose();
    }

    /// <summary>One control as the report gives it: centre in window pixels from the top-left corner.</summary>
    public sealed record Control(string Name, string Text, string Kind, bool On, int X, int Y);

    /// <summary>The press and release points of a drag, window pixels from the top-left corner.</summary>
    public sealed record DragPoints((int X, int Y) From, (int X, int Y) To);

    /// <summary>
    /// One line of the game's report: the screen, its controls and texts, the tee, ball and cup, the drag that plays
    /// the hole's next recorded putt (with recorded putts given), whether the ball lies in the cup, and the strokes seen
    /// since launch.
    /// </summary>
    public sealed record UiState(string Screen, IReadOnlyList<Control> Controls, IReadOnlyList<string> Texts, (int X, int Y)? Tee, (int X, int Y)? Ball,
        (int X, int Y)? Cup, DragPoints? Putt, int Shots, bool Sunk = false)
    {
        public static UiState Parse(string json)
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var controls = root.GetProperty("controls").EnumerateArray().Select(c => new Control(
                c.GetProperty("name").GetString()!, c.GetProperty("text").GetString()!, c.GetProperty("kind").GetString()!,
                c.TryGetProperty("on", out var on) && on.GetBoolean(), c.GetProperty("x").GetInt32(), c.GetProperty("y").GetInt32())).ToList();
            var texts = root.TryGetProperty("texts", out var t) ? t.EnumerateArray().Select(e => e.GetString()!).ToList() : [];
            DragPoints? putt = root.TryGetProperty("putt", out var p)
                ? new DragPoints((p.GetProperty("fx").GetInt32(), p.GetProperty("fy").GetInt32()), (p.GetProperty("tx").GetInt32(), p.GetProperty("ty").GetInt32()))
                : null;
            return new UiState(root.GetProperty("screen").GetString()!, controls, texts, Point(root, "tee"), Point(root, "ball"), Point(root, "cup"), putt,
                root.GetProperty("shots").GetInt32(), root.TryGetProperty("sunk", out var sunk) && sunk.GetBoolean());
        }

        public bool Has(string text) => Controls.Any(c => c.Text == text);

        public bool Shows(string text) => Texts.Contains(text);

        private static (int X, int Y)? Point(JsonElement root, string name) =>
            root.TryGetProperty(name, out var p) ? (p.GetProperty("x").GetInt32(), p.GetProperty("y").GetInt32()) : null;
    }
}
