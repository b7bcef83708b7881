using System.Numerics;
using RiziVari.Game.Core;
using RiziVari.Runtime;
using RiziVari.Runtime.Cameras;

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

    public static float CalculateFurthestCornerDistance(Vector3 position, Bounds box)
    {
        var best = 0f;
        foreach (var c in box.GetCornerPositions()) best = MathF.Max(best, Vector3.Distance(position, c));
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
