using System.Numerics;

namespace RiziVari.Runtime.Inputs;

/// <summary>
/// What the input devices report for one frame. A host (window or script) fills one per frame;
/// positions are pixels from the bottom-left corner, as touch screens report them.
/// </summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    /// <summary>Which buttons are down at the end of the frame.</summary>
    public bool[] ButtonsHeld = new bool[3];
    /// <summary>
    /// How often each button went down since the last frame, counting presses already released again (a click
    /// shorter than a frame). A host that knows only the state leaves it 0.
    /// </summary>
    public int[] ButtonPresses = new int[3];
    public float Wheel;
    public readonly HashSet<Key> KeysHeld = new();
    /// <summary>Keys that went down since the last frame, in order, also those already up again; a key pressed twice is listed twice.</summary>
    public readonly List<Key> KeysPressed = new();
    /// <summary>Text typed this frame (for input fields).</summary>
    public string TypedText = "";
    /// <summary>Extra fingers beyond the pointer (pinch in scripted input); the pointer is finger 0 while button 0 is held.</summary>
    public readonly List<Vector2> ExtraTouches = new();
    public int ScreenWidth = 540;
    public int ScreenHeight = 960;

    public InputFrame Clone()
    {
        var c = new InputFrame();
        CopyTo(c);
        return c;
    }

    /// <summary>Makes another frame a copy of this one, reusing its storage.</summary>
    public void CopyTo(InputFrame c)
    {
        c.PointerPosition = PointerPosition;
        c.ButtonsHeld = CopyArray(ButtonsHeld, c.ButtonsHeld);
        c.ButtonPresses = CopyArray(ButtonPresses, c.ButtonPresses);
        c.Wheel = Wheel;
        c.TypedText = TypedText;
        c.ScreenWidth = ScreenWidth;
        c.ScreenHeight = ScreenHeight;
        c.KeysHeld.Clear();
        foreach (var k in KeysHeld) c.KeysHeld.Add(k);
        c.KeysPressed.Clear();
        c.KeysPressed.AddRange(KeysPressed);
        c.ExtraTouches.Clear();
        c.ExtraTouches.AddRange(ExtraTouches);
    }

    private static T[] CopyArray<T>(T[] from, T[] to)
    {
        if (to.Length != from.Length) to = new T[from.Length];
        Array.Copy(from, to, from.Length);
        return to;
    }
}
