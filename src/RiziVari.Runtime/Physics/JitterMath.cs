/*
 * Copies vectors and quaternions component by component, with no axis flip or reordering, so
 * values cross to the engine and back unchanged; the query code also rejects non-finite input
 * through these checks.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace RiziVari.Runtime.Physics;

/// <summary>Conversions between System.Numerics and the engine's maths types (same component meaning).</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// Sign is dropped first, so (-3, 2, 1) gives 3; a NaN component makes the result NaN.
    /// </summary>
    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Linear part (rotation times per-axis scale) as the engine's column matrix.</summary>
    public static JMatrix RotationScale(Quaternion rotation, Vector3 scale)
    {
        // Each column is where a unit axis lands, scaled before it is rotated: scale (2, 1, 1)
        // turned 90 degrees about Z gives a first column of about (0, 2, 0).
        var x = Vector3.Transform(Vector3.UnitX * scale.X, rotation).ToJ();
        var y = Vector3.Transform(Vector3.UnitY * scale.Y, rotation).ToJ();
        var z = Vector3.Transform(Vector3.UnitZ * scale.Z, rotation).ToJ();
        return JMatrix.FromColumns(x, y, z);
    }

    /// <summary>
    /// Needs a unit quaternion. The absolute value counts W = -1 too, since q and -q are the same
    /// rotation.
    /// </summary>
    public static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 1 - 1e-7f;
}
