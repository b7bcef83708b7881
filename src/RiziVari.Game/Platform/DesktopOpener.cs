using System.Diagnostics;

namespace RiziVari.Game.Platform;

/// <summary>
/// Hands a link or a file to the desktop: one fixed opener program, the target as its single argument, no
/// shell, so no text of a link can become a command. An opener that is missing throws; one that gives up at once
/// (no program for the link) is reported to <see cref="Links"/>.
/// </summary>
public static class DesktopOpener
{
    /// <summary>An opener still running after this has handed the link on.</summary>
    private static readonly TimeSpan GiveUpWithin = TimeSpan.FromSeconds(10);

    public static string Program =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public static void Open(string target)
    {
        var start = new ProcessStartInfo(Program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(target);
        var process = Process.Start(start) ?? throw new InvalidOperationException(Program + " did not start");
        _ = Task.Run(() =>
        {
            using (process)
                if (process.WaitForExit(GiveUpWithin) && process.ExitCode != 0) Links.ReportNotOpened(target);
        });
    }
}
