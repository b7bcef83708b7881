using System.Numerics;

namespace RiziVari.Runtime.Inputs;

/// <summary>
/// The input model the game reads: pointer and touches, mouse buttons, wheel, keys, the back key
/// and the screen size. Hosts push one <see cref="InputFrame"/> per frame through <see cref="Feed"/>.
/// </summary>
public static class Input
{
    private static InputFrame current = new();
    private static InputFrame previous = new();
    private static readonly List<Touch> touches = new();
    private static readonly List<Vector2> lastTouchPositions = new();

    /// <summary>Pointer position in pixels from the bottom-left corner.</summary>
    public static Vector2 MousePosition => current.PointerPosition;

    public static float MouseWheel => current.Wheel;

    public static int ScreenWidth => current.ScreenWidth;

    public static int ScreenHeight => current.ScreenHeight;

    public static bool TouchSupported { get; set; } = true;

    public static int TouchCount => touches.Count;

    public static IReadOnlyList<Touch> Touches => touches;

    public static Touch GetTouch(int index) => touches[index];

    public static string TypedText => current.TypedText;

    public static bool GetMouseButton(int button) => Held(current, button);

    public static bool GetMouseButtonDown(int button) => Held(current, button) && !Held(previous, button);

    public static bool GetMouseButtonUp(int button) => !Held(current, button) && Held(previous, button);

    public static bool GetKey(Key key) => current.KeysHeld.Contains(key);

    public static bool GetKeyDown(Key key) => current.KeysHeld.Contains(key) && !previous.KeysHeld.Contains(key);

    public static bool GetKeyUp(Key key) => !current.KeysHeld.Contains(key) && previous.KeysHeld.Contains(key);

    /// <summary>The device back key (Escape on a desktop) went down this frame.</summary>
    public static bool BackPressed => GetKeyDown(Key.Back);

    /// <summary>Answers whether the pointer is over a UI element; set by the UI system.</summary>
    public static Func<bool>? PointerOverUiQuery { get; set; }

    public static bool IsPointerOverUi => PointerOverUiQuery?.Invoke() ?? false;

    /// <summary>Makes the given frame the current one; touches are derived from the pointer and extra fingers.</summary>
    public static void Feed(InputFrame frame)
    {
        previous = current;
        current = frame.Clone();
        BuildTouches();
    }

    private static void BuildTouches()
    {
        var prevCount = lastTouchPositions.Count;
        var positions = new List<Vector2>();
        if (Held(current, 0))
        {
            positions.Add(current.PointerPosition);
            positions.AddRange(current.ExtraTouches);
        }
        touches.Clear();
        for (var i = 0; i < positions.Count; i++)
        {
            var began = i >= prevCount;
            var delta = began ? Vector2.Zero : positions[i] - lastTouchPositions[i];
            var phase = began ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(i, positions[i], delta, phase));
        }
        for (var i = positions.Count; i < prevCount; i++)
            touches.Add(new Touch(i, lastTouchPositions[i], Vector2.Zero, TouchPhase.Ended));
        lastTouchPositions.Clear();
        lastTouchPositions.AddRange(positions);
    }

    private static bool Held(InputFrame f, int button) => button >= 0 && button < f.ButtonsHeld.Length && f.ButtonsHeld[button];

    internal static void Reset()
    {
        current = new InputFrame();
        previous = new InputFrame();
        touches.Clear();
        lastTouchPositions.Clear();
        PointerOverUiQuery = null;
        TouchSupported = true;
    }
}
