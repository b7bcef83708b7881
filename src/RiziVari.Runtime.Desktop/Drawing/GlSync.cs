using System.Runtime.InteropServices;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>Waits for the GPU to finish queued work; only for separating that wait from CPU time in measurements.</summary>
internal static partial class GlSync
{
    private static bool unavailable;

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    public static void Finish()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            GlFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }
}
