using System.Runtime.InteropServices;

namespace RiziVari.Runtime.Desktop;

/// <summary>
/// Keeps clicks shorter than a frame, and keys in their order, on X11. raylib records only the button state at
/// each poll, so a press and its release handled in one poll (a touchpad tap, a synthetic click, any quick click
/// at a low frame rate) leave no trace; it keeps at most 16 key presses and characters a poll, and a frame's key
/// presses apart from its characters. Xlib turns every event it reads into its client form through a converter
/// per event type; ours lets the window system's pointer and key events through an <see cref="InputEventPacer{T}"/>,
/// and what it holds back goes to the head of Xlib's queue at the start of the next frame, for that frame's poll.
/// Main thread only, while the window is open.
/// </summary>
internal static unsafe class X11InputPacing
{
    private const int KeyPress = 2;
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int MotionNotify = 6;
    private const int EnterNotify = 7;
    private const int LeaveNotify = 8;
    private const uint ControlMask = 1 << 2;

    private static readonly InputEventPacer<XEvent> Pacer = new();
    private static readonly List<XEvent> Passing = new();
    private static readonly IntPtr[] Originals = new IntPtr[LeaveNotify + 1];
    private static IntPtr display;
    private static delegate* unmanaged<IntPtr, int, IntPtr, IntPtr> setWireToEvent;
    private static delegate* unmanaged<IntPtr, XEvent*, int> putBackEvent;
    private static delegate* unmanaged<IntPtr, int> queueLength;
    private static bool told;

    // What each key code is to the pacing, from the keyboard's mapping when the pacing starts.
    private static readonly KeyRole[] Roles = new KeyRole[256];

    // The keys that edit rather than type, and the modifiers, which go with either.
    private static readonly (uint Keysym, KeyRole Role)[] RoleKeysyms =
    [
        (0xff08, KeyRole.Edit), (0xff09, KeyRole.Edit), (0xff0d, KeyRole.Edit), (0xff1b, KeyRole.Edit), (0xffff, KeyRole.Edit),
        (0xff50, KeyRole.Edit), (0xff51, KeyRole.Edit), (0xff52, KeyRole.Edit), (0xff53, KeyRole.Edit), (0xff54, KeyRole.Edit),
        (0xff57, KeyRole.Edit), (0xff8d, KeyRole.Edit), (0xff9f, KeyRole.Edit),
        (0xffe1, KeyRole.Modifier), (0xffe2, KeyRole.Modifier), (0xffe3, KeyRole.Modifier), (0xffe4, KeyRole.Modifier),
        (0xffe5, KeyRole.Modifier), (0xffe7, KeyRole.Modifier), (0xffe8, KeyRole.Modifier), (0xffe9, KeyRole.Modifier),
        (0xffea, KeyRole.Modifier), (0xffeb, KeyRole.Modifier), (0xffec, KeyRole.Modifier), (0xfe03, KeyRole.Modifier),
    ];

    private enum KeyRole : byte
    {
        Types,
        Edit,
        Modifier,
    }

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
            || !NativeLibrary.TryGetExport(x11, "XQLength", out var length)
            || !NativeLibrary.TryGetExport(x11, "XKeysymToKeycode", out var keycodeOf))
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
        // Looked up here, not in the hook: the lookup may ask the server, which the hook must not.
        Array.Clear(Roles);
        foreach (var (keysym, role) in RoleKeysyms)
        {
            var code = ((delegate* unmanaged<IntPtr, nuint, byte>)keycodeOf)(d, keysym);
            if (code != 0) Roles[code] = role;
        }
        display = d;
        Pacer.Clear();
        var hook = (IntPtr)(delegate* unmanaged<IntPtr, XEvent*, IntPtr, int>)&FromWire;
        for (var type = KeyPress; type <= LeaveNotify; type++) Originals[type] = setWireToEvent(d, type, hook);
    }

    /// <summary>Unhooks before the window closes; held-back events go with it.</summary>
    public static void Stop()
    {
        if (!Active) return;
        for (var type = KeyPress; type <= LeaveNotify; type++) setWireToEvent(display, type, Originals[type]);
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
        Log.Warning($"input: {why}; a click shorter than a frame or keys typed fast may be missed");
    }

    [UnmanagedCallersOnly]
    private static int FromWire(IntPtr dpy, XEvent* e, IntPtr wire)
    {
        // The wire form's first byte is the type, with the bit of a sent event; only our types come here.
        var type = *(byte*)wire & 0x7f;
        if (type is < KeyPress or > LeaveNotify || Originals[type] == IntPtr.Zero) return 0;
        var original = (delegate* unmanaged<IntPtr, XEvent*, IntPtr, int>)Originals[type];
        if (original(dpy, e, wire) == 0) return 0;
        if (dpy != display) return 1;
        var kind = type switch
        {
            KeyPress => KeyKind(e),
            ButtonPress or ButtonRelease when e->Button is >= 1 and <= 3 => PacedEvent.Button1 + ((int)e->Button - 1),
            MotionNotify or EnterNotify or LeaveNotify => PacedEvent.Move,
            _ => PacedEvent.Other,
        };
        return Pacer.Offer(*e, kind) ? 1 : 0;
    }

    private static PacedEvent KeyKind(XEvent* e)
    {
        var role = Roles[e->Button & 0xff];
        if (role == KeyRole.Modifier) return PacedEvent.Other;
        if ((e->State & ControlMask) != 0) return PacedEvent.ControlKey;
        return role == KeyRole.Edit ? PacedEvent.EditKey : PacedEvent.Key;
    }

    /// <summary>Xlib's event, 24 longs; only the type, the modifier state and a button's number or a key's code are read here.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(80)]
        public uint State;

        // A key event's key code at the same place.
        [FieldOffset(84)]
        public uint Button;
    }
}
