using System.Numerics;

namespace RiziVari.Game.Golf.Recording;

/// <summary>A position or velocity in whole hundredths of a world unit.</summary>
[Serializable]
public sealed class KeyframeVector3
{
    public const float vectorPrecision = 100f;
    public const float inverseVectorPrecision = 0.01f;

    public int x;
    public int y;
    public int z;

    public KeyframeVector3()
    {
    }

    public KeyframeVector3(Vector3 v) => Set(v);

    public KeyframeVector3(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public void Set(Vector3 v)
    {
        x = Quantise(v.X);
        y = Quantise(v.Y);
        z = Quantise(v.Z);
    }

    public Vector3 GetVector3() => new(x * inverseVectorPrecision, y * inverseVectorPrecision, z * inverseVectorPrecision);

    /// <summary>The value a keyframe would store for v, as a float vector again.</summary>
    public static Vector3 Round(Vector3 v) => new KeyframeVector3(v).GetVector3();

    /// <summary>v × 100 to the nearest integer, halves to even; saturates instead of wrapping, NaN gives 0.</summary>
    internal static int Quantise(float v)
    {
        var scaled = v * vectorPrecision;
        if (float.IsNaN(scaled)) return 0;
        var r = Math.Round((double)scaled, MidpointRounding.ToEven);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    public bool SameAs(KeyframeVector3? other) => other is not null && other.x == x && other.y == y && other.z == z;

    public override string ToString() => $"({x}, {y}, {z})";
}
