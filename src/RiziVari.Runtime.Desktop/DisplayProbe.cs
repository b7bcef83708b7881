/*
 * Loads the X11 client library by hand, opens and at once closes a connection to the display that
 * DISPLAY names, and turns each step that fails into a message for the user. DesktopHost asks
 * before it calls InitWindow and opens nothing when a message comes back.
 */
using System.Runtime.InteropServices;

namespace RiziVari.Runtime.Desktop;

/// <summary>
/// Checks that an X display can really be opened before raylib tries: raylib crashes the process
/// when its window system fails to start, so a bad DISPLAY must be caught here.
/// </summary>
internal static class DisplayProbe
{
    private delegate IntPtr OpenDisplay(IntPtr name);
    private delegate int CloseDisplay(IntPtr display);

    public static string? Problem()
    {
        // Other systems are not probed, so null there means unchecked rather than checked and
        // working.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "No display to open a window on (DISPLAY is not set). Run on a desktop, or under a virtual screen: xvfb-run -a -s \"-screen 0 1280x1024x24\" <command>";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "No display to open a window on: the X11 client library (libX11.so.6) is missing.";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "No display to open a window on: libX11.so.6 lacks XOpenDisplay.";
            // XOpenDisplay takes a C string, so the name is copied to unmanaged memory, which the
            // inner finally frees even when the call throws.
            var name = Marshal.StringToHGlobalAnsi(display);
            IntPtr handle;
            try
            {
                handle = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(name);
            }
            finally
            {
                Marshal.FreeHGlobal(name);
            }
            if (handle == IntPtr.Zero)
                return $"The display \"{display}\" cannot be opened (no X server there). Run on a desktop, or under a virtual screen: xvfb-run -a -s \"-screen 0 1280x1024x24\" <command>";
            Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(handle);
            return null;
        }
        finally
        {
            // The early returns inside the try release the library too; the function pointers
            // taken from it must not be called after this.
            NativeLibrary.Free(x11);
        }
    }
}
