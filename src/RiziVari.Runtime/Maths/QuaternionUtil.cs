using System.Numerics;

namespace RiziVari.Runtime.Maths;

/// <summary>
/// Rotations as System.Numerics quaternions. Frame: +X right, +Y up, +Z forward (left-handed, y-up);
/// an object's forward is rotation applied to +Z. A positive angle about an axis turns +Z toward +X
/// about +Y, +Y toward +Z about +X, and +X toward +Y about +Z.
/// </summary>
public static class QuaternionUtil
{
    /// <summary>
    /// Rotation from Euler angles in degrees, applied about Z first, then X, then Y (world axes):
    /// roll, then pitch (positive looks down), then yaw (positive turns right).
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.UnitY) * AngleAxis(x, Vector3.UnitX) * AngleAxis(z, Vector3.UnitZ);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles in degrees, each in 0..360, such that <see cref="Euler(Vector3)"/> gives the same rotation.
    /// At pitch ±90 the roll is reported as 0 and the yaw carries the whole turn.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Entries of the rotation matrix (column vectors: M v).
        double m00 = 1 - 2 * (y * y + z * z), m01 = 2 * (x * y - w * z), m02 = 2 * (x * z + w * y);
        double m10 = 2 * (x * y + w * z), m11 = 1 - 2 * (x * x + z * z), m12 = 2 * (y * z - w * x);
        double m22 = 1 - 2 * (x * x + y * y);

        double sinPitch = Math.Clamp(-m12, -1.0, 1.0);
        double pitch = Math.Asin(sinPitch);
        double yaw, roll;
        if (Math.Abs(sinPitch) < 0.9999995)
        {
            yaw = Math.Atan2(m02, m22);
            roll = Math.Atan2(m10, m11);
        }
        else
        {
            // Yaw and roll turn about the same axis here; fold both into yaw.
            yaw = Math.Atan2(m01 * Math.Sign(sinPitch), m00);
            roll = 0;
        }
        return new Vector3(Wrap360(pitch), Wrap360(yaw), Wrap360(roll));
    }

    /// <summary>Rotation of angle degrees about axis (any length); identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 unit = MathUtil.Normalize(axis);
        if (unit == Vector3.Zero)
            return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(unit, degrees * MathUtil.Deg2Rad);
    }

    /// <summary>
    /// Rotation whose +Z points along forward and whose +Y leans toward up. Identity for a zero forward;
    /// when forward is parallel to up, the shortest turn from +Z to forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = MathUtil.Normalize(forward);
        if (f == Vector3.Zero)
            return Quaternion.Identity;
        Vector3 r = MathUtil.Normalize(Vector3.Cross(up, f));
        if (r == Vector3.Zero)
            return FromToRotation(Vector3.UnitZ, f);
        Vector3 u = Vector3.Cross(f, r);
        // Row-vector matrix: its rows are where +X, +Y and +Z go.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest rotation turning from's direction onto to's; identity when either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = MathUtil.Normalize(from);
        Vector3 b = MathUtil.Normalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
            return Quaternion.Identity;
        float dot = Vector3.Dot(a, b);
        if (dot >= 1f - 1e-6f)
            return Quaternion.Identity;
        if (dot <= -1f + 1e-6f)
        {
            // Opposite directions: half a turn about any axis square to a.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>Angle in degrees (0..180) of the turn from a to b.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 1f - 1e-6f ? 0f : 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    /// <summary>Spherical interpolation along the shorter arc, t clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, MathUtil.Clamp01(t)));

    /// <summary>Turns from toward to by at most maxDegrees, stopping on to.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees)
            return to;
        return Slerp(from, to, maxDegrees / angle);
    }

    private static float Wrap360(double radians)
    {
        double degrees = radians * (180.0 / Math.PI);
        degrees %= 360.0;
        if (degrees < 0)
            degrees += 360.0;
        float result = (float)degrees;
        return result >= 360f ? 0f : result;
    }
}
