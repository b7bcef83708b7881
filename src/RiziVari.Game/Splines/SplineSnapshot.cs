using System.Numerics;

namespace RiziVari.Game.Splines;

/// <summary>A spline's state at one moment (its update count and placement), to tell when a generator must rebuild.</summary>
public struct SplineSnapshot
{
    public ISpline? spline;
    public bool wasNotNull;
    public int updateCount;
    public Matrix4x4 matrix;

    public SplineSnapshot(ISpline? spline)
    {
        this.spline = spline;
        wasNotNull = spline is not null;
        updateCount = spline?.GetUpdateCount() ?? 0;
        matrix = spline?.GetTransform().LocalToWorld ?? Matrix4x4.Identity;
    }

    /// <summary>Without a spline to compare, equal exactly when the snapshot was taken without one.</summary>
    public readonly bool EqualsSnapshot(ISpline? compare)
    {
        if (compare is null) return !wasNotNull;
        if (compare.GetUpdateCount() != updateCount) return false;
        var now = compare.GetTransform().LocalToWorld;
        return Same(matrix.M11, matrix.M21, matrix.M31, matrix.M41, now.M11, now.M21, now.M31, now.M41)
               && Same(matrix.M12, matrix.M22, matrix.M32, matrix.M42, now.M12, now.M22, now.M32, now.M42)
               && Same(matrix.M13, matrix.M23, matrix.M33, matrix.M43, now.M13, now.M23, now.M33, now.M43)
               && Same(matrix.M14, matrix.M24, matrix.M34, matrix.M44, now.M14, now.M24, now.M34, now.M44);
    }

    public readonly bool IsDifferentFrom(ISpline? compare) => !EqualsSnapshot(compare);

    public readonly bool IsOutOfDate() => !EqualsSnapshot(spline);

    /// <summary>Two matrix columns equal as vectors (squared difference below 1e-10).</summary>
    private static bool Same(float a1, float a2, float a3, float a4, float b1, float b2, float b3, float b4) =>
        Vector4.DistanceSquared(new Vector4(a1, a2, a3, a4), new Vector4(b1, b2, b3, b4)) < 1e-10f;
}
