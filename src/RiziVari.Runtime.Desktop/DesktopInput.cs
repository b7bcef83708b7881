using System.Numerics;
using System.Text;
using Raylib_cs;

namespace RiziVari.Runtime.Desktop;

/// <summary>Reads raylib's keyboard and mouse into the runtime's input frame: the mouse is one touch, y counts up from the bottom.</summary>
internal static class DesktopInput
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();
    private static readonly Dictionary<int, Key> KeyOfRaylib = Keys.ToDictionary(k => (int)k.raylib, k => k.key);
    private static readonly StringBuilder Typed = new();

    public static void Read(InputFrame frame)
    {
        // Pointer and key events held back for this frame go to the next poll.
        X11InputPacing.BeginFrame();
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        frame.ScreenWidth = w;
        frame.ScreenHeight = h;
        frame.PointerPosition = PointerInWindow(Raylib.GetMousePosition(), w, h);
        ReadButton(frame, 0, MouseButton.Left);
        ReadButton(frame, 1, MouseButton.Right);
        ReadButton(frame, 2, MouseButton.Middle);
        frame.Wheel = Raylib.GetMouseWheelMove();
        frame.KeysHeld.Clear();
        foreach (var (key, rk) in Keys)
            if (Raylib.IsKeyDown(rk)) frame.KeysHeld.Add(key);
        // raylib queues every key press of the frame, also one already released again.
        frame.KeysPressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed())
            if (KeyOfRaylib.TryGetValue(k, out var key)) frame.KeysPressed.Add(key);
        Typed.Clear();
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) Typed.Append(char.ConvertFromUtf32(c));
        frame.TypedText = Typed.ToString();
    }

    /// <summary>
    /// The pointer in the runtime's pixels (y up), kept inside the window: a drag that leaves the window follows
    /// along its edge, and a release out there (the window still gets it while the button is held) lands on it.
    /// </summary>
    internal static Vector2 PointerInWindow(Vector2 raylib, int width, int height) =>
        new(Math.Clamp(raylib.X, 0, width), height - Math.Clamp(raylib.Y, 0, height));

    private static void ReadButton(InputFrame frame, int index, MouseButton button)
    {
        // The X11 pacing hands raylib at most one change per button and frame, so its state misses no click.
        frame.ButtonsHeld[index] = Raylib.IsMouseButtonDown(button);
        frame.ButtonPresses[index] = Raylib.IsMouseButtonPressed(button) ? 1 : 0;
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Back, KeyboardKey.Escape),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Space, KeyboardKey.Space),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
        };
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
