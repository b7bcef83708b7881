using System.Runtime.InteropServices;

namespace RiziVari.Runtime.Desktop;

/// <summary>
/// Keeps clicks shorter than a frame on X11. raylib records only the button state at each poll, so a press
/// and its release handled in one poll (a touchpad tap, a synthetic click, any quick click at a low frame
/// rate) leave no trace. Xlib turns every event it reads into its client form through a converter per event
/// type; ours lets the window system's pointer events through a <see cref="ButtonChangePacer{T}"/>, and what it
/// holds back goes to the head of Xlib's queue at the start of the next frame, for that frame's poll.
/// Main thread only, while the window is open.
/// </summary>
internal static unsafe class X11Pointer
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int MotionNotify = 6;
    private const int EnterNotify = 7;
    private const int LeaveNotify = 8;

    private static readonly ButtonChangePacer<XEvent> Pacer = new();
    private static readonly List<XEvent> Passing = new();
    private static readonly IntPtr[] Originals = new IntPtr[LeaveNotify + 1];
    private static IntPtr display;
    private static delegate* unmanaged<IntPtr, int, IntPtr, IntPtr> setWireToEvent;
    private static delegate* unmanaged<IntPtr, XEvent*, int> putBackEvent;
    private static delegate* unmanaged<IntPtr, int> queueLength;
    private static bool told;

    /// <summary>True while the pacing runs.</summary>
    public static bool Active => display != IntPtr.Zero;

    /// <summary>Hooks the pacing into the window's X connection; without X11 the window keeps raylib's own reading.</summary>
    public static void Start()
    {
        if (Active || !OperatingSystem.IsLinux()) return;
        // The window's connection is the one its GL context was made current on.
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var currentDisplay)
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XESetWireToEvent", out var set)
            || !NativeLibrary.TryGetExport(x11, "XPutBackEvent", out var putBack)
            || !NativeLibrary.TryGetExport(x11, "XQLength", out var length))
        {
            Tell("no X11 client library");
            return;
        }
        var d = ((delegate* unmanaged<IntPtr>)currentDisplay)();
        if (d == IntPtr.Zero)
        {
            Tell("the window has no X11 connection");
            return;
        }
        setWireToEvent = (delegate* unmanaged<IntPtr, int, IntPtr, IntPtr>)set;
        putBackEvent = (delegate* unmanaged<IntPtr, XEvent*, int>)putBack;
        queueLength = (delegate* unmanaged<IntPtr, int>)length;
        display = d;
        Pacer.Clear();
        var hook = (IntPtr)(delegate* unmanaged<IntPtr, XEvent*, IntPtr, int>)&FromWire;
        for (var type = ButtonPress; type <= LeaveNotify; type++) Originals[type] = setWireToEvent(d, type, hook);
    }

    /// <summary>Unhooks before the window closes; held-back events go with it.</summary>
    public static void Stop()
    {
        if (!Active) return;
        for (var type = ButtonPress; type <= LeaveNotify; type++) setWireToEvent(display, type, Originals[type]);
        Pacer.Clear();
        display = IntPtr.Zero;
    }

    /// <summary>The start of a frame, after the last poll: the events held back for it go back into the queue.</summary>
    public static void BeginFrame()
    {
        // Events still queued were let through for a poll that has not run: this frame's count goes on.
        if (!Active || queueLength(display) != 0) return;
        Passing.Clear();
        Pacer.NextFrame(Passing);
        // Each is put back at the head of the queue: the last first, so they come out in order.
        for (var i = Passing.Count - 1; i >= 0; i--)
        {
            var e = Passing[i];
            putBackEvent(display, &e);
        }
    }

    private static void Tell(string why)
    {
        if (told) return;
        told = true;
        Log.Warning($"pointer: {why}; a click shorter than a frame may be missed");
    }

    [UnmanagedCallersOnly]
    private static int FromWire(IntPtr dpy, XEvent* e, IntPtr wire)
    {
        // The wire form's first byte is the type, with the bit of a sent event; only our types come here.
        var type = *(byte*)wire & 0x7f;
        if (type is < ButtonPress or > LeaveNotify || Originals[type] == IntPtr.Zero) return 0;
        var original = (delegate* unmanaged<IntPtr, XEvent*, IntPtr, int>)Originals[type];
        if (original(dpy, e, wire) == 0) return 0;
        if (dpy != display) return 1;
        var button = type is ButtonPress or ButtonRelease && e->Button is >= 1 and <= 3 ? (int)e->Button : 0;
        return Pacer.Offer(*e, button) ? 1 : 0;
    }

    /// <summary>Xlib's event, 24 longs; only the type and a button event's button are read here.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(84)]
        public uint Button;
    }
}
