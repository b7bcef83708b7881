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
    private static readonly List<Vector2> touchPositions = new();
    private const int MaxPendingChanges = 8;
    // Button states still to be shown, one per update, when a frame brought more than one change of a button.
    private static readonly Queue<bool>[] pendingButtons = [new(), new(), new()];
    // Each button's state once the pending ones are shown: the host's state at its last frame.
    private static readonly bool[] lastButtons = new bool[3];
    // Second and later presses of a key within one frame, each for an update of its own.
    private static readonly List<Key> pendingKeys = new();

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

    public static bool GetKeyDown(Key key) => current.KeysPressed.Contains(key) || (current.KeysHeld.Contains(key) && !previous.KeysHeld.Contains(key));

    public static bool GetKeyUp(Key key) => !current.KeysHeld.Contains(key) && previous.KeysHeld.Contains(key);

    /// <summary>The device back key (Escape on a desktop) went down this frame.</summary>
    public static bool BackPressed => GetKeyDown(Key.Back);

    /// <summary>Answers whether the pointer is over a UI element; set by the UI system.</summary>
    public static Func<bool>? PointerOverUiQuery { get; set; }

    public static bool IsPointerOverUi => PointerOverUiQuery?.Invoke() ?? false;

    /// <summary>
    /// Makes the given frame the current one; touches are derived from the pointer and extra fingers.
    /// Every reader sees each press and each release on an update of its own: a click that began and ended
    /// within the frame shows as held now and released on the next update, and a key pressed and let go
    /// within the frame counts as held for this update.
    /// </summary>
    public static void Feed(InputFrame frame)
    {
        // The frame before last is overwritten: feeding allocates nothing.
        var spare = previous;
        previous = current;
        frame.CopyTo(spare);
        current = spare;
        for (var b = 0; b < pendingButtons.Length; b++)
            current.ButtonsHeld[b] = PaceButton(b, Held(frame, b), b < frame.ButtonPresses.Length ? frame.ButtonPresses[b] : 0);
        PaceKeys(frame.KeysPressed);
        BuildTouches();
    }

    /// <summary>This update's key presses: one of each key, the repeats left for the next updates; a key pressed counts as held.</summary>
    private static void PaceKeys(List<Key> pressed)
    {
        pendingKeys.AddRange(pressed);
        var shown = current.KeysPressed;
        shown.Clear();
        for (var i = 0; i < pendingKeys.Count;)
        {
            if (shown.Contains(pendingKeys[i]))
            {
                i++;
                continue;
            }
            shown.Add(pendingKeys[i]);
            pendingKeys.RemoveAt(i);
        }
        if (pendingKeys.Count > MaxPendingChanges) pendingKeys.RemoveRange(0, pendingKeys.Count - MaxPendingChanges);
        current.KeysHeld.UnionWith(shown);
    }

    /// <summary>The state of the button for this update, queueing the changes of the frame beyond the first.</summary>
    private static bool PaceButton(int button, bool held, int presses)
    {
        var queue = pendingButtons[button];
        var state = lastButtons[button];
        // A press follows a release: a button already down was let go before each press counted.
        for (var i = 0; i < presses; i++)
        {
            if (state) queue.Enqueue(state = false);
            queue.Enqueue(state = true);
        }
        if (state != held) queue.Enqueue(held);
        lastButtons[button] = held;
        // Far more clicks than frames: whole clicks are dropped rather than shown ever later.
        while (queue.Count > MaxPendingChanges)
        {
            queue.Dequeue();
            queue.Dequeue();
        }
        return queue.Count > 0 ? queue.Dequeue() : Held(previous, button);
    }

    private static void BuildTouches()
    {
        var prevCount = lastTouchPositions.Count;
        var positions = touchPositions;
        positions.Clear();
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
        foreach (var q in pendingButtons) q.Clear();
        Array.Clear(lastButtons);
        pendingKeys.Clear();
        PointerOverUiQuery = null;
        TouchSupported = true;
    }
}
