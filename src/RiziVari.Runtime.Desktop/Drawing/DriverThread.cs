using System.Runtime.InteropServices;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>
/// Asks a Mesa driver to run its own work (state checks, vertex shading, binning) on a thread of its own,
/// so the game's thread only queues GL calls. Must run before the window's GL context exists; a value the
/// user already set for the driver wins. Other drivers ignore the variable.
/// </summary>
public static partial class DriverThread
{
    private const string Variable = "mesa_glthread";

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>The kernel id of the driver's thread in this process (Mesa names it gl0), or null when it runs none.</summary>
    public static int? Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).Trim().EndsWith("gl0") && int.TryParse(Path.GetFileName(task), out var tid)) return tid;
            }
            catch (IOException)
            {
                // The thread ended while we looked.
            }
        }
        return null;
    }

    internal static void Request()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // .NET keeps its own copy of the environment: the driver reads the C library's.
            SetEnv(Variable, "true", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
