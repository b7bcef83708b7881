using Raylib_cs;

namespace RiziVari.Window.Tests.UI;

/// <summary>Runs window work on its own thread with a time limit, so a stuck driver fails the test instead of hanging the run.</summary>
internal static class WindowRunner
{
    public static void Run(int width, int height, Action body, int timeoutSeconds = 60)
    {
        // Raylib ends the process when its window system cannot start: check the display first.
        if (RiziVari.Runtime.Desktop.DesktopHost.DisplayProblem() is { } why) throw new Xunit.Sdk.XunitException(why);
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.InitWindow(width, height, "RiziVari window test");
                if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window did not open");
                try
                {
                    body();
                }
                finally
                {
                    Raylib.CloseWindow();
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true, Name = "window test" };
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(timeoutSeconds)))
            throw new TimeoutException($"window test did not finish in {timeoutSeconds} s");
        if (failure is not null) throw new Xunit.Sdk.XunitException($"window test failed: {failure}");
    }
}
