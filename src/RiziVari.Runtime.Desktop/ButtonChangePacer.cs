namespace RiziVari.Runtime.Desktop;

/// <summary>
/// Lets at most one press or release of each mouse button through per frame. A further change of a button
/// waits for a later frame, and every pointer event after a held-back one waits with it, so presses,
/// releases and moves keep their order.
/// </summary>
/// <typeparam name="T">The event as the window system hands it over.</typeparam>
internal sealed class ButtonChangePacer<T>
{
    /// <summary>Far beyond any real backlog: past it events pass at once rather than pile up.</summary>
    internal const int MaxHeld = 4096;

    private readonly bool[] changed = new bool[3];
    private readonly List<(T Event, int Button)> held = new();

    public int HeldCount => held.Count;

    /// <summary>
    /// An event as it arrives: true to pass it on now, false when it is held back. Button is 1 to 3 for a
    /// press or release of the left, middle or right button, 0 for anything else of the pointer.
    /// </summary>
    public bool Offer(T e, int button)
    {
        if ((held.Count == 0 && Pass(button)) || held.Count >= MaxHeld) return true;
        held.Add((e, button));
        return false;
    }

    /// <summary>A new frame: adds the held events that may pass now to the list, oldest first.</summary>
    public void NextFrame(List<T> passing)
    {
        Array.Clear(changed);
        var n = 0;
        while (n < held.Count && Pass(held[n].Button)) n++;
        for (var i = 0; i < n; i++) passing.Add(held[i].Event);
        held.RemoveRange(0, n);
    }

    public void Clear()
    {
        Array.Clear(changed);
        held.Clear();
    }

    private bool Pass(int button)
    {
        if (button is < 1 or > 3) return true;
        if (changed[button - 1]) return false;
        changed[button - 1] = true;
        return true;
    }
}
