using System.Numerics;

namespace RiziVari.Runtime.Maths;

/// <summary>
/// Number and vector conventions of the game. Axes: +X right, +Y up, +Z forward; the ground is the x-z plane.
/// Vectors are System.Numerics types.
/// </summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Vectors shorter than this normalise to zero instead of to noise.</summary>
    public const float NormalizeEpsilon = 0.00001f;

    public static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    /// <summary>Unsigned angle in degrees, 0..180; 0 when either vector is (nearly) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        if ((double)from.LengthSquared() * to.LengthSquared() < 1e-30)
            return 0f;
        // atan2 of |a × b| and a · b in double stays accurate for nearly parallel vectors, where acos does not.
        double ax = from.X, ay = from.Y, az = from.Z, bx = to.X, by = to.Y, bz = to.Z;
        double cx = ay * bz - az * by, cy = az * bx - ax * bz, cz = ax * by - ay * bx;
        double cross = Math.Sqrt(cx * cx + cy * cy + cz * cz);
        double dot = ax * bx + ay * by + az * bz;
        return (float)(Math.Atan2(cross, dot) * (180.0 / Math.PI));
    }

    /// <summary>The unsigned angle, negative when from × to points against axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>Where v lies between a and b, clamped to 0..1; 0 when a == b.</summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>from + (to - from)(3s² - 2s³) with s = t clamped to 0..1.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        float s = Clamp01(t);
        return from + (to - from) * (s * s * (3f - 2f * s));
    }

    /// <summary>t wrapped into 0..length.</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Nearest integer, halves to the even neighbour (2.5 gives 2, 3.5 gives 4).</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;

    /// <summary>Equal when the squared distance is below 1e-10.</summary>
    public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
            return target;
        return current + Sign(target - current) * maxDelta;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 toTarget = target - current;
        float distance = toTarget.Length();
        if (distance == 0f || (maxDistanceDelta >= 0f && distance <= maxDistanceDelta))
            return target;
        return current + toTarget / distance * maxDistanceDelta;
    }

    /// <summary>
    /// Critically damped spring toward target that reaches it in about smoothTime seconds, never
    /// overshooting. velocity is the caller's state. A step of no time (a paused clock) changes nothing.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (deltaTime <= 0f)
            return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float decay = Decay(omega * deltaTime);

        float maxChange = maxSpeed * smoothTime;
        float change = Clamp(current - target, -maxChange, maxChange);
        float limitedTarget = current - change;

        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float output = limitedTarget + (change + temp) * decay;

        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }

    /// <inheritdoc cref="SmoothDamp(float, float, ref float, float, float, float)"/>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (deltaTime <= 0f)
            return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float decay = Decay(omega * deltaTime);

        Vector3 change = current - target;
        float maxChange = maxSpeed * smoothTime;
        float changeLength = change.Length();
        if (changeLength > maxChange)
            change = change / changeLength * maxChange;
        Vector3 limitedTarget = current - change;

        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        Vector3 output = limitedTarget + (change + temp) * decay;

        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = Vector3.Zero;
        }
        return output;
    }

    /// <summary>The part of v along onNormal (any length); zero for a zero normal.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float lengthSquared = onNormal.LengthSquared();
        if (lengthSquared < 1e-15f)
            return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / lengthSquared);
    }

    /// <summary>v with its part along planeNormal (any length) removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>direction mirrored about the plane of the unit normal: d - 2(d·n)n.</summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) =>
        direction - 2f * Vector3.Dot(direction, normal) * normal;

    // Padé-style approximation of e^-x used by the spring.
    private static float Decay(float x) => 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
}
