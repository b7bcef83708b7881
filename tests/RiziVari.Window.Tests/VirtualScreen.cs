using System.Diagnostics;

namespace RiziVari.Window.Tests;

/// <summary>
/// A virtual screen (Xvfb) of one game's own, on a display number the server picks free, so games of tests that run
/// side by side each get their own clicks, keyboard focus and clipboard. Ended with the game.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process server;

    private VirtualScreen(Process server, string display)
    {
        this.server = server;
        Display = display;
    }

    /// <summary>The DISPLAY value of the screen, ":N".</summary>
    public string Display { get; }

    public static VirtualScreen Start()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server writes the display it took to standard output once it accepts connections.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        var errors = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(GameWindow.Guard) || !int.TryParse(line.Result, out var number))
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            var said = errors.IsCompleted ? errors.Result : "";
            server.Dispose();
            throw new Xunit.Sdk.XunitException("Xvfb did not start: " + said);
        }
        return new VirtualScreen(server, ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
