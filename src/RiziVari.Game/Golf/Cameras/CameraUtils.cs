using System.Numerics;
using RiziVari.Game.Core.Helpers;

namespace RiziVari.Game.Golf.Cameras;

/// <summary>Framing arithmetic of the camera rig.</summary>
public static class CameraUtils
{
    private const float DegreesToRadians = 0.017453292f;

    public static Vector3 CalculatePositionToFocusOnSceneObject(VirtualCamera camera, Bounds box, float minDistance) =>
        CalculatePositionToFocusOnSceneObject(camera.Transform, camera.Lens.FieldOfView, camera.Lens.EffectiveAspect, box, minDistance);

    public static Vector3 CalculatePositionToFocusOnSceneObject(Transform pose, float fieldOfView, float aspect, Bounds box, float minDistance)
    {
        var e = box.Extents;
        var m = MathF.Max(e.X / (aspect > 0 ? aspect : 1f), e.Z);
        var h = MathF.Tan(fieldOfView * DegreesToRadians * 0.5f);
        var d = h > 0 ? MathF.Max(minDistance, m / h) : minDistance;
        var f = pose.Forward;
        var p = box.Center - f * d;
        p.Z -= 0.5f * e.Z * (1f - f.Z);
        return p;
    }

    /// <summary>
    /// Where a camera turned as <paramref name="pose"/> stands so that every corner of the box shows inside
    /// <paramref name="frame"/> (a part of the screen in viewport fractions, from the bottom left), as near as
    /// that allows but no nearer than <paramref name="minDistance"/> along its view to the box's centre; the
    /// box sits in the middle of that part of the screen.
    /// </summary>
    public static Vector3 FitBoxInView(Transform pose, float fieldOfView, float aspect, Bounds box, float minDistance, Rect frame)
    {
        var tanY = MathF.Tan(fieldOfView * DegreesToRadians * 0.5f);
        var tanX = tanY * (aspect > 0 ? aspect : 1f);
        // The frame's edges as slopes x / z and y / z in the camera's own axes.
        var left = (2 * frame.XMin - 1) * tanX;
        var right = (2 * frame.XMax - 1) * tanX;
        var bottom = (2 * frame.YMin - 1) * tanY;
        var top = (2 * frame.YMax - 1) * tanY;
        var r = pose.Right;
        var u = pose.Up;
        var f = pose.Forward;
        var c = box.Center;
        if (right - left <= 1e-5f || top - bottom <= 1e-5f) return c - f * minDistance;
        // With the camera at c + r s + u t - f d, a corner q at (x, y, z) from c in the camera's axes lies at
        // (x - s, y - t, z + d) from the camera: inside the frame when left <= (x - s) / (z + d) <= right, and
        // the same for y. Each pair of bounds fixes the nearest d and the range of s (or t).
        float hiX = float.NegativeInfinity, loX = float.PositiveInfinity, hiY = float.NegativeInfinity, loY = float.PositiveInfinity;
        float nearZ = float.PositiveInfinity;
        for (var i = 0; i < BoundsExtensions.CornerCount; i++)
        {
            var q = box.Corner(i);
            var x = Vector3.Dot(q - c, r);
            var y = Vector3.Dot(q - c, u);
            var z = Vector3.Dot(q - c, f);
            hiX = MathF.Max(hiX, x - right * z);
            loX = MathF.Min(loX, x - left * z);
            hiY = MathF.Max(hiY, y - top * z);
            loY = MathF.Min(loY, y - bottom * z);
            nearZ = MathF.Min(nearZ, z);
        }
        var d = MathF.Max(minDistance, MathF.Max((hiX - loX) / (right - left), (hiY - loY) / (top - bottom)));
        // No corner behind the camera, however flat the box.
        d = MathF.Max(d, -nearZ + 0.5f);
        var s = ((hiX - right * d) + (loX - left * d)) * 0.5f;
        var t = ((hiY - top * d) + (loY - bottom * d)) * 0.5f;
        return c + r * s + u * t - f * d;
    }

    public static float CalculateFurthestCornerDistance(Vector3 position, Bounds box)
    {
        var best = 0f;
        for (var i = 0; i < BoundsExtensions.CornerCount; i++) best = MathF.Max(best, Vector3.Distance(position, box.Corner(i)));
        return best;
    }

    public static float ConvertDistanceToHorizonDistance(float distance, VirtualCamera camera) =>
        ConvertDistanceToHorizonDistance(distance, camera.Transform, camera.Lens.FieldOfView);

    /// <summary>
    /// Distance from the camera to where a horizontal line, starting <paramref name="distance"/> ahead on the
    /// view axis, crosses the upper face of the view volume.
    /// </summary>
    public static float ConvertDistanceToHorizonDistance(float distance, Transform pose, float fov)
    {
        var p = pose.Position;
        var f = pose.Forward;
        var n = Vector3.Transform(-pose.Up, QuaternionUtil.AngleAxis(-0.5f * fov, pose.Right));
        var x = p + f * distance;
        var d = MathHelper.ProjectVectorOnPlane(Vector3.UnitY, f);
        var hit = MathHelper.LinePlaneIntersection(x, d, p, n);
        var result = Vector3.Distance(p, hit);
        // A camera looking straight down (or a line parallel to the face) never meets it: keep the plain distance.
        return float.IsFinite(result) ? result : distance;
    }
}
