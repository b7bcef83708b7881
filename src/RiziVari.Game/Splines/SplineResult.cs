using System.Numerics;

namespace RiziVari.Game.Splines;

/// <summary>A point on a spline, found by arc length.</summary>
public struct SplineResult
{
    /// <summary>The spline's update count when the result was made.</summary>
    public int updateCount;
    /// <summary>Distance over the spline's length, neither wrapped nor clamped.</summary>
    public float t;
    public float loopT;
    public float length;
    /// <summary>The distance asked for, unchanged.</summary>
    public float distance;
    /// <summary>The distance wrapped (loop) or clamped (open) onto the spline.</summary>
    public float loopDistance;
    public bool isLoop;
    public int lapCount;
    public SegmentResult segmentResult;

#pragma warning disable IDE1006 // the names the curve's callers use
    public readonly Vector3 position => segmentResult.position;

    public readonly Vector3 tangent => segmentResult.tangent;
#pragma warning restore IDE1006

    public readonly bool AtEnd => !isLoop && MathsUtils.Approximately(t, 1);

    public readonly bool AtStart => !isLoop && MathsUtils.Approximately(t, 0);

    public static SplineResult Default => new() { segmentResult = SegmentResult.Default };

    /// <summary>The same point re-expressed relative to another transform.</summary>
    public readonly SplineResult ConvertTransform(Transform originalTransform, Transform newTransform)
    {
        var copy = this;
        copy.segmentResult.position = newTransform.TransformPoint(originalTransform.InverseTransformPoint(position));
        copy.segmentResult.tangent = newTransform.TransformVector(Vector3.TransformNormal(tangent, originalTransform.WorldToLocal));
        return copy;
    }
}
