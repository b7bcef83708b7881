namespace RiziVari.Runtime.Loop;

/// <summary>
/// Behaviours that receive one kind of callback, in the order they were enabled. Removal during a
/// pass leaves a hole that is compacted after the pass, so iteration never skips or repeats.
/// </summary>
internal sealed class CallbackList
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private readonly int slot;

    public CallbackList(int slot) => this.slot = slot;

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (b.loopSlots[slot] >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        b.loopSlots[slot] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var i = b.loopSlots[slot];
        if (i < 0) return;
        items[i] = null;
        b.loopSlots[slot] = -1;
        holes++;
    }

    public void Run(Action<Behaviour> call)
    {
        var n = count; // behaviours added during the pass start with the next pass
        for (var i = 0; i < n; i++)
        {
            var b = items[i];
            if (b is null) continue;
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name}: {e}", b);
            }
        }
        Compact();
    }

    private void Compact()
    {
        if (holes == 0) return;
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            b.loopSlots[slot] = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        for (var i = 0; i < count; i++)
            if (items[i] is { } b) b.loopSlots[slot] = -1;
        Array.Clear(items, 0, count);
        count = holes = 0;
    }
}
