using System.Numerics;
using System.Text;
using Raylib_cs;

namespace RiziVari.Runtime.Desktop;

/// <summary>Reads raylib's keyboard and mouse into the runtime's input frame: the mouse is one touch, y counts up from the bottom.</summary>
internal static class DesktopInput
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();
    private static readonly StringBuilder Typed = new();

    public static void Read(InputFrame frame)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        frame.ScreenWidth = w;
        frame.ScreenHeight = h;
        var m = Raylib.GetMousePosition();
        frame.PointerPosition = new Vector2(m.X, h - m.Y);
        ReadButton(frame, 0, MouseButton.Left);
        ReadButton(frame, 1, MouseButton.Right);
        ReadButton(frame, 2, MouseButton.Middle);
        frame.Wheel = Raylib.GetMouseWheelMove();
        frame.KeysHeld.Clear();
        foreach (var (key, rk) in Keys)
            if (Raylib.IsKeyDown(rk)) frame.KeysHeld.Add(key);
        Typed.Clear();
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) Typed.Append(char.ConvertFromUtf32(c));
        frame.TypedText = Typed.ToString();
    }

    private static readonly bool[] HeldLastFrame = new bool[3];

    /// <summary>
    /// A click that begins and ends between two frames (a quick tap on a touchpad) leaves the button up at
    /// both: raylib then reports only its release. It counts as held for this one frame, so it is not lost.
    /// </summary>
    internal static bool HeldThisFrame(bool down, bool releasedSinceLastFrame, bool heldLastFrame) =>
        down || (releasedSinceLastFrame && !heldLastFrame);

    private static void ReadButton(InputFrame frame, int index, MouseButton button)
    {
        var held = HeldThisFrame(Raylib.IsMouseButtonDown(button), Raylib.IsMouseButtonReleased(button), HeldLastFrame[index]);
        frame.ButtonsHeld[index] = held;
        HeldLastFrame[index] = held;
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
