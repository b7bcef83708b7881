namespace RiziVari.Runtime.Maths;

/// <summary>
/// Smooth 2D gradient noise (the improved-noise scheme: quintic fade, hashed corner gradients).
/// The permutation is our own, shuffled once by our generator from a fixed seed, so every machine
/// gets the same field. It never touches <see cref="GameRandom"/>.
/// </summary>
public static class Noise
{
    private const int PermutationSeed = 0x5EED;
    private static readonly byte[] perm = BuildPermutation();

    /// <summary>Noise at (x, y) in 0..1; 0.5 on every integer lattice point.</summary>
    public static float Perlin(float x, float y)
    {
        float fx = MathF.Floor(x);
        float fy = MathF.Floor(y);
        int xi = (int)((long)fx & 255);
        int yi = (int)((long)fy & 255);
        float dx = x - fx;
        float dy = y - fy;
        float u = Fade(dx);
        float v = Fade(dy);

        int a = perm[xi] + yi;
        int b = perm[xi + 1] + yi;
        float bottom = Lerp(Grad(perm[a], dx, dy), Grad(perm[b], dx - 1f, dy), u);
        float top = Lerp(Grad(perm[a + 1], dx, dy - 1f), Grad(perm[b + 1], dx - 1f, dy - 1f), u);
        float n = Lerp(bottom, top, v);
        // With these gradients |n| <= 1; the clamp only absorbs rounding.
        return Math.Clamp(0.5f + 0.5f * n, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // Four diagonal and four axis gradients.
    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] BuildPermutation()
    {
        var table = new byte[512];
        for (int i = 0; i < 256; i++)
            table[i] = (byte)i;
        var rng = Xoshiro128StarStar.FromSeed(PermutationSeed);
        for (int i = 255; i > 0; i--)
        {
            int j = (int)rng.NextBelow((uint)i + 1);
            (table[i], table[j]) = (table[j], table[i]);
        }
        // Doubled so that index + 1 never needs wrapping.
        Array.Copy(table, 0, table, 256, 256);
        return table;
    }
}
