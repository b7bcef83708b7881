namespace RiziVari.Runtime.Maths;

/// <summary>
/// The one process-wide random generator. Courses and bot turns reseed it and expect one seed to give
/// one sequence on every machine, so it runs our own fixed algorithm (<see cref="Xoshiro128StarStar"/>)
/// rather than the platform's. At process start it is seeded from the clock.
/// </summary>
public static class GameRandom
{
    private static readonly Lock gate = new();
    private static Xoshiro128StarStar generator = Xoshiro128StarStar.FromSeed(ClockSeed());

    /// <summary>Restarts the sequence for everybody who draws afterwards.</summary>
    public static void InitState(int seed)
    {
        lock (gate)
            generator = Xoshiro128StarStar.FromSeed(seed);
    }

    /// <summary>
    /// The generator's position. Save it, draw, and set it back to leave the sequence as others see it.
    /// The all-zero state is refused: it would make every draw the same.
    /// </summary>
    public static RandomState State
    {
        get
        {
            lock (gate)
                return generator.State;
        }
        set
        {
            var next = new Xoshiro128StarStar(value.S0, value.S1, value.S2, value.S3);
            lock (gate)
                generator = next;
        }
    }

    /// <summary>
    /// Uniform over a..b-1; a when a == b (and nothing is drawn). When a &gt; b the range is mirrored:
    /// uniform over b+1..a. No modulo bias.
    /// </summary>
    public static int Range(int a, int b)
    {
        if (a == b)
            return a;
        long low = a < b ? a : (long)b + 1;
        uint span = (uint)Math.Abs((long)b - a);
        uint r;
        lock (gate)
            r = generator.NextBelow(span);
        return (int)(low + r);
    }

    /// <summary>Uniform over a..b with both ends included; a &gt; b is allowed.</summary>
    public static float Range(float a, float b) => MapRange(a, b, Value);

    /// <summary>Uniform over 0..1 with both ends included.</summary>
    public static float Value
    {
        get
        {
            lock (gate)
                return generator.NextUnitInclusive();
        }
    }

    // Double arithmetic keeps b - a finite for any two floats; t == 1 gives b exactly.
    internal static float MapRange(float a, float b, float t)
    {
        if (t >= 1f)
            return b;
        float r = (float)(a + ((double)b - a) * t);
        return Math.Clamp(r, Math.Min(a, b), Math.Max(a, b));
    }

    private static int ClockSeed()
    {
        long ticks = DateTime.UtcNow.Ticks;
        return (int)(ticks ^ (ticks >> 32));
    }
}
