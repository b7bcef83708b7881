using System.Numerics;

namespace RiziVari.Runtime.Maths;

/// <summary>
/// xoshiro128** 1.1 (Blackman and Vigna): 128 bits of state, 32-bit outputs, period 2^128 - 1.
/// Seeding from an int runs SplitMix64 on the seed's 32 bits (zero-extended) and splits its first
/// two 64-bit outputs into the four state words, low half first. Only integer operations, so a seed
/// gives the same sequence on every machine.
/// </summary>
internal struct Xoshiro128StarStar
{
    private uint s0, s1, s2, s3;

    public Xoshiro128StarStar(uint s0, uint s1, uint s2, uint s3)
    {
        // The all-zero state is the one fixed point: the generator would answer 0 forever.
        if ((s0 | s1 | s2 | s3) == 0)
            throw new ArgumentException("A random state must not be all zero.");
        this.s0 = s0;
        this.s1 = s1;
        this.s2 = s2;
        this.s3 = s3;
    }

    public static Xoshiro128StarStar FromSeed(int seed)
    {
        ulong sm = (uint)seed;
        ulong a = SplitMix64(ref sm);
        ulong b = SplitMix64(ref sm);
        // Two distinct SplitMix64 outputs are never both zero, so the state is valid.
        return new Xoshiro128StarStar((uint)a, (uint)(a >> 32), (uint)b, (uint)(b >> 32));
    }

    public readonly RandomState State => new(s0, s1, s2, s3);

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform in 0..span-1 without bias (Lemire's multiply-and-reject); span must be at least 1.</summary>
    public uint NextBelow(uint span)
    {
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    /// <summary>Uniform over the 2^24 evenly spaced floats k / (2^24 - 1), so both 0 and 1 are drawn.</summary>
    public float NextUnitInclusive() => UnitFromBits(NextUInt());

    internal static float UnitFromBits(uint bits) => (bits >> 8) / 16777215f;

    private static ulong SplitMix64(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
