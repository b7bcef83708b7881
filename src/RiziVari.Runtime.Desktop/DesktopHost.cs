using System.Diagnostics;
using Raylib_cs;
using RiziVari.Runtime.Desktop.Drawing;

namespace RiziVari.Runtime.Desktop;

/// <summary>
/// The native window: opens it, runs one runtime tick per frame (input, <see cref="Engine.Tick"/>),
/// draws the scene through the main camera, then the overlay (the UI), and ends the frame.
/// Main thread only; one host at a time.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private static DesktopHost? open;
    private readonly HostOptions options;
    private readonly SceneDrawer drawer;
    private readonly EdgeSmoothing? smoothing;
    private readonly InputFrame input = new();
    private readonly Stopwatch overlayWatch = new();
    private int targetFps = -1;
    private bool wasMinimised;
    private bool screenshotSaved;
    private bool disposed;

    /// <summary>Drawn after the 3D scene, in screen pixels from the top-left corner (raylib's 2D); the UI subscribes here.</summary>
    public static event Action? DrawOverlay;

    /// <summary>
    /// Asked before each drawn frame with the screen's size: true when the overlay will paint every pixel opaque,
    /// and the scene (its passes, targets and clears) is then not drawn at all. The UI sets it when it attaches.
    /// </summary>
    public static Func<int, int, bool>? OverlayCoversScreen { get; set; }

    private bool sceneLeftOut;

    private DesktopHost(HostOptions options)
    {
        this.options = options;
        drawer = new SceneDrawer();
        if (options.SmoothEdges) smoothing = new EdgeSmoothing();
    }

    /// <summary>What the last frame drew and how long the scene's draw calls took on the CPU.</summary>
    public DrawStats LastStats => sceneLeftOut ? default : drawer.LastStats;

    /// <summary>For benchmarks: wait for the GPU after each pass and report that wait apart from the CPU time.</summary>
    public bool SeparateGpuWait
    {
        get => drawer.SeparateGpuWait;
        set => drawer.SeparateGpuWait = value;
    }

    /// <summary>CPU milliseconds of the last overlay.</summary>
    public double LastOverlayMilliseconds { get; private set; }

    /// <summary>True while a window is open.</summary>
    public static bool IsOpen => open is not null;

    /// <summary>The system clipboard while a window is open; empty otherwise.</summary>
    public static string ClipboardText
    {
        get => open is null ? "" : Raylib.GetClipboardText_() ?? "";
        set
        {
            if (open is not null) Raylib.SetClipboardText(value ?? "");
        }
    }

    /// <summary>Why no window can be opened here (no display, or one that does not answer), or null when one can.</summary>
    public static string? DisplayProblem() => DisplayProbe.Problem();

    /// <summary>Opens the window; null with a reason when it cannot be opened.</summary>
    public static DesktopHost? Open(HostOptions options, out string? error)
    {
        if (open is not null) throw new InvalidOperationException("a window is already open");
        error = DisplayProblem();
        if (error is not null) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        // The smoothed scene is drawn into a texture of its own, and the UI's shapes smooth their own edges: samples
        // for the window would be resolved every frame for nothing.
        if (options.Multisample && !options.SmoothEdges) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        if (options.DriverThread) Drawing.DriverThread.Request();
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            error = "The window could not be opened (no usable display or OpenGL 3.3 driver).";
            return null;
        }
        // Escape is the device back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        X11InputPacing.Start();
        var host = new DesktopHost(options);
        open = host;
        return host;
    }

    /// <summary>
    /// Opens the window, builds the scene, and runs until quit (or for the given frames, saving the
    /// screenshot). Returns the process exit code: 0, or 1 when no window could be opened or the
    /// screenshot could not be saved.
    /// </summary>
    public static int Run(HostOptions options, Action setupScene)
    {
        ArgumentNullException.ThrowIfNull(setupScene);
        var host = Open(options, out var error);
        if (host is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        try
        {
            setupScene();
            if (options.DrawOnRequest) return host.RunOnRequest();
            var frames = options.Frames ?? (options.ScreenshotPath is null ? (int?)null : 1);
            // Fixed steps when rendering a set number of frames, so a screenshot shows the same moment on any machine.
            var fixedStep = frames is not null;
            for (var i = 0; frames is null || i < frames; i++)
            {
                if (Raylib.WindowShouldClose()) Application.Quit();
                if (Application.QuitRequested) break;
                var last = frames is not null && i == frames - 1;
                var dt = fixedStep ? 1.0 / 60 : Raylib.GetFrameTime();
                host.Frame(dt, last ? options.ScreenshotPath : null);
            }
            if (options.ScreenshotPath is not null && !host.screenshotSaved)
            {
                Console.Error.WriteLine($"screenshot not saved: {options.ScreenshotPath}");
                return 1;
            }
            return 0;
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>
    /// Until quit, frames that read input and tick without drawing, except those a test asks for on standard input
    /// (<see cref="DrawRequests"/>): at the clock's pace, capped at the game's frame rate, or back to back at the fixed
    /// step while the test waits for the game.
    /// </summary>
    private int RunOnRequest()
    {
        var requests = DrawRequests.Start(Console.In);
        var drawAnswers = new List<string>();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (true)
        {
            if (Raylib.WindowShouldClose()) Application.Quit();
            if (Application.QuitRequested) return 0;
            requests.Take(drawAnswers, Console.Out);
            var now = clock.Elapsed.TotalSeconds;
            var dt = requests.Fast ? 1.0 / 60 : now - last;
            last = now;
            if (drawAnswers.Count > 0)
            {
                Frame(dt);
                foreach (var id in drawAnswers) Console.Out.WriteLine(DrawRequests.AnswerPrefix + id);
                Console.Out.Flush();
                drawAnswers.Clear();
                continue;
            }
            Step(dt);
            if (requests.Fast) continue;
            var fps = Application.TargetFrameRate;
            if (options.MaxFrameRate is int max && max > 0 && (fps <= 0 || fps > max)) fps = max;
            var wait = 1.0 / Math.Max(1, fps) - (clock.Elapsed.TotalSeconds - now);
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    /// <summary>A frame without drawing: input read (the window's events polled, as the end of a drawn frame does) and the runtime ticked.</summary>
    public void Step(double deltaTime)
    {
        Advance(deltaTime);
        Raylib.PollInputEvents();
    }

    /// <summary>One frame: read input, tick the runtime, draw; saves the frame as PNG when a path is given.</summary>
    public void Frame(double deltaTime, string? screenshotPath = null)
    {
        Advance(deltaTime);
        Draw(screenshotPath);
    }

    private void Advance(double deltaTime)
    {
        // A minimised window is the desktop's "app in the background".
        var minimised = Raylib.IsWindowMinimized();
        if (minimised != wasMinimised)
        {
            wasMinimised = minimised;
            Application.SetPaused(minimised);
        }
        DesktopInput.Read(input);
        Input.Feed(input);
        Engine.Tick(deltaTime);
    }

    /// <summary>Draws the current state without ticking (benchmarks); saves a PNG when a path is given.</summary>
    public void Draw(string? screenshotPath = null)
    {
        var fps = options.Frames is not null ? 0 : Application.TargetFrameRate;
        if (options.MaxFrameRate is int max && max > 0 && (fps <= 0 || fps > max)) fps = max;
        if (fps != targetFps)
        {
            targetFps = fps;
            Raylib.SetTargetFPS(fps);
        }
        Raylib.BeginDrawing();
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        // Under an opaque overlay over the whole screen the scene never shows: no passes, targets or clears.
        sceneLeftOut = OverlayCoversScreen?.Invoke(w, h) == true;
        if (!sceneLeftOut)
        {
            if (smoothing is null) drawer.Draw(Camera.Main, w, h);
            else
            {
                drawer.Draw(Camera.Main, w, h, smoothing.Target(w, h));
                smoothing.Present();
            }
        }
        overlayWatch.Restart();
        try
        {
            DrawOverlay?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"overlay: {e}");
        }
        Rlgl.DrawRenderBatchActive();
        overlayWatch.Stop();
        LastOverlayMilliseconds = overlayWatch.Elapsed.TotalMilliseconds;
        if (screenshotPath is not null) screenshotSaved = SaveScreen(screenshotPath);
        Raylib.EndDrawing();
    }

    private static bool SaveScreen(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // An old file must not pass for this frame's picture.
            File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write {full}: {e.Message}");
            return false;
        }
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(img, full) && File.Exists(full)) return true;
            Log.Error($"could not write {full}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        drawer.Dispose();
        smoothing?.Dispose();
        // GPU resources die with the window: release the UI's and the fonts while it still exists.
        UI.DesktopUi.Shutdown();
        X11InputPacing.Stop();
        Raylib.CloseWindow();
        // What drew over this window goes with it.
        DrawOverlay = null;
        OverlayCoversScreen = null;
        open = null;
    }
}
