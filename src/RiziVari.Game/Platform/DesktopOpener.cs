using System.Diagnostics;

namespace RiziVari.Game.Platform;

/// <summary>
/// Hands a link or a file to the desktop: one fixed opener program, the target as its single argument, no
/// shell, so no text of a link can become a command.
/// </summary>
public static class DesktopOpener
{
    public static string Program =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public static void Open(string target)
    {
        var start = new ProcessStartInfo(Program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(target);
        using var process = Process.Start(start);
    }
}
