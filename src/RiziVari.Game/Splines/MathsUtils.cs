using System.Numerics;

namespace RiziVari.Game.Splines;

/// <summary>Small geometric helpers of the spline library. Plane normals are taken as given, not normalised.</summary>
public static class MathsUtils
{
    /// <summary>The smallest positive float; differences below eight of it count as none.</summary>
    internal const float Epsilon = 1.401298e-45f;

    public static bool IsInArrayRange(int i, int count) => i >= 0 && i < count;

    /// <summary>The index wrapped into [0, n) for n above 0, negatives included.</summary>
    public static int WrapIndex(int i, int n) => (i % n + n) % n;

    public static float Remap(float v, float vMin, float vMax, float newMin, float newMax) =>
        MathUtil.Lerp(newMin, newMax, MathUtil.InverseLerp(vMin, vMax, v));

    public static Vector3 ProjectVectorOnPlane(Vector3 planeNormal, Vector3 vector) =>
        vector - Vector3.Dot(planeNormal, vector) * planeNormal;

    public static Vector3 ProjectPointOnPlane(Vector3 planePoint, Vector3 planeNormal, Vector3 point) =>
        point - Vector3.Dot(point - planePoint, planeNormal) * planeNormal;

    /// <summary>
    /// Where the line through the origin along the direction meets the plane. A direction parallel to the
    /// plane has no such point: the origin is returned unchanged.
    /// </summary>
    public static Vector3 LinePlaneIntersection(Vector3 rayOrigin, Vector3 rayDirection, Vector3 planePoint, Vector3 planeNormal)
    {
        var along = Vector3.Dot(rayDirection, planeNormal);
        if (along == 0) return rayOrigin;
        var s = Vector3.Dot(rayOrigin - planePoint, planeNormal) / along;
        return rayOrigin - s * rayDirection;
    }

    public static Vector3 LinePlaneIntersection(Ray ray, Vector3 planePoint, Vector3 planeNormal) =>
        LinePlaneIntersection(ray.Origin, ray.Direction, planePoint, planeNormal);

    /// <summary>Equal within a millionth of the larger magnitude (or a few of the smallest floats near zero).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8 * Epsilon);
}
