using System.Numerics;

namespace RiziVari.Game.Splines;

/// <summary>A point on one segment of a spline.</summary>
public struct SegmentResult
{
    public int index;
    /// <summary>The segment's curve parameter.</summary>
    public float t;
    /// <summary>Arc length from the segment's start.</summary>
    public float distance;
    public float length;
    public Vector3 position;
    /// <summary>The derivative there, not normalised.</summary>
    public Vector3 tangent;

    public readonly bool AtSegmentEnd => MathsUtils.Approximately(t, 1);

    public readonly bool AtSegmentStart => MathsUtils.Approximately(t, 0);

    public static SegmentResult Default => new() { tangent = Vector3.UnitZ };
}
