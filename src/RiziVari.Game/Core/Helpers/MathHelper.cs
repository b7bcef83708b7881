using System.Numerics;

namespace RiziVari.Game.Core.Helpers;

public static class MathHelper
{
    /// <summary>Maps v from vMin..vMax onto newMin..newMax, clamped; 0 along when the source range is empty.</summary>
    public static float Remap(float vMin, float vMax, float newMin, float newMax, float v)
    {
        var t = vMin == vMax ? 0f : Math.Clamp((v - vMin) / (vMax - vMin), 0f, 1f);
        return newMin + (newMax - newMin) * t;
    }

    public static Vector3 LinePlaneIntersection(Ray ray, Vector3 planePoint, Vector3 planeNormal) =>
        LinePlaneIntersection(ray.Origin, ray.Direction, planePoint, planeNormal);

    /// <summary>Where the line meets the plane; a direction parallel to the plane gives non-finite components.</summary>
    public static Vector3 LinePlaneIntersection(Vector3 rayOrigin, Vector3 rayDirection, Vector3 planePoint, Vector3 planeNormal)
    {
        var d = Vector3.Dot(rayOrigin - planePoint, planeNormal) / Vector3.Dot(rayDirection, planeNormal);
        return rayOrigin - d * rayDirection;
    }

    /// <summary>The vector less its part along the (unit) normal.</summary>
    public static Vector3 ProjectVectorOnPlane(Vector3 planeNormal, Vector3 vector) =>
        vector - Vector3.Dot(planeNormal, vector) * planeNormal;

    public static Vector3 ProjectPointOnPlane(Vector3 planePoint, Vector3 planeNormal, Vector3 point) =>
        point - Vector3.Dot(point - planePoint, planeNormal) * planeNormal;
}
