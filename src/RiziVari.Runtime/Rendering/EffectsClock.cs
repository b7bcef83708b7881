namespace RiziVari.Runtime.Rendering;

/// <summary>Something that advances once per frame only while it has work (emitting, live particles, playing).</summary>
internal interface ITimedEffect
{
    /// <summary>Advances by the frame's scaled time; returns false when idle, which takes it off the clock.</summary>
    bool Advance(float deltaTime);
}

/// <summary>
/// Ticks trails, particle systems, animation players and camera mixers after the frame's own work
/// (at <see cref="Engine.FrameEnd"/>), and only those that are busy, so idle effects cost nothing per frame.
/// </summary>
internal static class EffectsClock
{
    private static readonly List<ITimedEffect> Active = new();
    private static readonly HashSet<ITimedEffect> Members = new();
    private static readonly List<ITimedEffect> Scratch = new();
    private static bool hooked;

    /// <summary>Runs after the effects each frame (camera mixers, which must see the final poses).</summary>
    public static event Action? AfterEffects;

    static EffectsClock()
    {
        Engine.ResetHooks += () =>
        {
            Active.Clear();
            Members.Clear();
            AfterEffects = null;
            hooked = false;
            Hook();
        };
    }

    private static void Hook()
    {
        if (hooked) return;
        hooked = true;
        Engine.FrameEnd += Run;
    }

    public static int ActiveCount => Active.Count;

    public static void Wake(ITimedEffect effect)
    {
        Hook();
        if (Members.Add(effect)) Active.Add(effect);
    }

    public static void Sleep(ITimedEffect effect)
    {
        if (Members.Remove(effect)) Active.Remove(effect);
    }

    public static void AddAfterEffects(Action a)
    {
        Hook();
        AfterEffects += a;
    }

    public static void RemoveAfterEffects(Action a) => AfterEffects -= a;

    private static void Run()
    {
        var dt = (float)Time.DeltaTime;
        if (Active.Count > 0)
        {
            Scratch.Clear();
            Scratch.AddRange(Active);
            foreach (var e in Scratch)
            {
                bool busy;
                try
                {
                    busy = e.Advance(dt);
                }
                catch (Exception ex)
                {
                    Log.Error($"{e.GetType().Name}: {ex}", e);
                    busy = false;
                }
                if (!busy) Sleep(e);
            }
        }
        AfterEffects?.Invoke();
    }
}
