using System.Numerics;

namespace RiziVari.Runtime.Inputs;

/// <summary>
/// What the input devices report for one frame. A host (window or script) fills one per frame;
/// positions are pixels from the bottom-left corner, as touch screens report them.
/// </summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    public bool[] ButtonsHeld = new bool[3];
    public float Wheel;
    public readonly HashSet<Key> KeysHeld = new();
    /// <summary>Text typed this frame (for input fields).</summary>
    public string TypedText = "";
    /// <summary>Extra fingers beyond the pointer (pinch in scripted input); the pointer is finger 0 while button 0 is held.</summary>
    public readonly List<Vector2> ExtraTouches = new();
    public int ScreenWidth = 540;
    public int ScreenHeight = 960;

    public InputFrame Clone()
    {
        var c = new InputFrame
        {
            PointerPosition = PointerPosition,
            ButtonsHeld = (bool[])ButtonsHeld.Clone(),
            Wheel = Wheel,
            TypedText = TypedText,
            ScreenWidth = ScreenWidth,
            ScreenHeight = ScreenHeight,
        };
        foreach (var k in KeysHeld) c.KeysHeld.Add(k);
        c.ExtraTouches.AddRange(ExtraTouches);
        return c;
    }
}
