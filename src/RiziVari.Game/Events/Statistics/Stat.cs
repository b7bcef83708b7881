
namespace RiziVari.Game.Events.Statistics;

/// <summary>One play counter. Goals hear <see cref="onValueChanged"/>; loads and resets stay out of their progress.</summary>
[Serializable]
public sealed class Stat
{
    public StatId id;
    public int val;

    [NonSerialized] public Action<Stat, int>? onValueChanged;
    [NonSerialized] public Action<Stat, int>? onAnyChanged;
    [NonSerialized] public Action<Stat>? onReset;
    [NonSerialized] public Action<Stat>? onLoaded;

    public Stat()
    {
    }

    public Stat(StatId statId, int value)
    {
        id = statId;
        val = value;
    }

    /// <summary>Every write raises both change events with the delta, a delta of 0 included.</summary>
    public int Value
    {
        get => val;
        set
        {
            var delta = value - val;
            val = value;
            onValueChanged?.Invoke(this, delta);
            onAnyChanged?.Invoke(this, delta);
        }
    }

    public void Load(int value)
    {
        var delta = value - val;
        val = value;
        onLoaded?.Invoke(this);
        onAnyChanged?.Invoke(this, delta);
    }

    public void Reset()
    {
        var old = val;
        val = 0;
        onReset?.Invoke(this);
        onAnyChanged?.Invoke(this, -old);
    }
}
