namespace RiziVari.Runtime.Desktop;

/// <summary>What an event is to the pacing.</summary>
internal enum PacedEvent
{
    /// <summary>A key let go, a modifier pressed, the wheel: passes unless something before it waits.</summary>
    Other,

    /// <summary>The pointer moved, entered or left: waits after a button's change in the frame.</summary>
    Move,

    /// <summary>A press or release of the left, middle or right mouse button.</summary>
    Button1,
    Button2,
    Button3,

    /// <summary>A key that types, pressed without Ctrl held.</summary>
    Key,

    /// <summary>A key that edits (Backspace, Delete, the arrows, Enter ...), pressed without Ctrl held.</summary>
    EditKey,

    /// <summary>A key pressed with Ctrl held: a shortcut, never a typed character.</summary>
    ControlKey,
}

/// <summary>
/// Hands the window's input to a frame-polled reader in frame-sized pieces, in the order it came: at most one
/// press or release of each mouse button per frame, and no move of the pointer after it in that frame, since the
/// reader takes the pointer's place at the end of the frame for where the button changed (a drag whose press, moves
/// and release come within one slow frame would start where it ends); at most <see cref="MaxKeyPressesPerFrame"/> key presses;
/// and the key presses of a frame all of one kind (typing, editing keys, Ctrl chords), since a reader that
/// sees the frame's keys and its typed text apart cannot tell which came first. What may not pass waits for a later frame, and every
/// event after a held one waits with it: a key typed after a click that waits comes after the click.
/// </summary>
/// <typeparam name="T">The event as the window system hands it over.</typeparam>
internal sealed class InputEventPacer<T>
{
    /// <summary>Far beyond any real backlog: past it events pass at once rather than pile up.</summary>
    internal const int MaxHeld = 4096;

    /// <summary>Below the reader's queues of key presses and typed characters for a frame (16 each).</summary>
    internal const int MaxKeyPressesPerFrame = 12;

    private readonly bool[] changed = new bool[3];
    private readonly List<(T Event, PacedEvent Kind)> held = new();
    private int keyPresses;
    private PacedEvent keyKind;

    public int HeldCount => held.Count;

    /// <summary>An event as it arrives: true to pass it on now, false when it is held back.</summary>
    public bool Offer(T e, PacedEvent kind)
    {
        if ((held.Count == 0 && Pass(kind)) || held.Count >= MaxHeld) return true;
        held.Add((e, kind));
        return false;
    }

    /// <summary>A new frame: adds the held events that may pass now to the list, oldest first.</summary>
    public void NextFrame(List<T> passing)
    {
        NewFrame();
        var n = 0;
        while (n < held.Count && Pass(held[n].Kind)) n++;
        for (var i = 0; i < n; i++) passing.Add(held[i].Event);
        held.RemoveRange(0, n);
    }

    public void Clear()
    {
        NewFrame();
        held.Clear();
    }

    private void NewFrame()
    {
        Array.Clear(changed);
        keyPresses = 0;
        keyKind = PacedEvent.Other;
    }

    private bool Pass(PacedEvent kind)
    {
        switch (kind)
        {
            case PacedEvent.Button1 or PacedEvent.Button2 or PacedEvent.Button3:
                var b = kind - PacedEvent.Button1;
                if (changed[b]) return false;
                changed[b] = true;
                return true;
            case PacedEvent.Move:
                return !(changed[0] || changed[1] || changed[2]);
            case PacedEvent.Key or PacedEvent.EditKey or PacedEvent.ControlKey:
                if (keyPresses >= MaxKeyPressesPerFrame || (keyKind != PacedEvent.Other && keyKind != kind)) return false;
                keyPresses++;
                keyKind = kind;
                return true;
            default:
                return true;
        }
    }
}
