using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace RiziVari.Runtime.Physics;

public static partial class PhysicsWorld
{
    /// <summary>The swept sphere is this much smaller than the body's, so ground it rolls on (a little sunk in) is never met.</summary>
    internal const float SweepShrink = 0.9f;

    private static Rigidbody? sweepBody;
    private static Vector3 sweepDirection;
    private static readonly List<Collider> SweepColliders = new();
    private static readonly DynamicTree.SweepCastFilterPre BodySweepPre = AcceptBodySweepProxy;
    private static Vector3 sweepDown;
    private static readonly DynamicTree.SweepCastFilterPost BodySweepPost = AcceptBodySweepHit;

    /// <summary>
    /// Walls only: a surface met head-on enough, not one that faces along gravity. Landing on a floor stays
    /// with the contact a step late, whose depth makes up for the step of gravity the rebound starts with.
    /// </summary>
    private static bool AcceptBodySweepHit(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda <= 0) return false;
        var n = r.Normal.ToV();
        var len = n.Length();
        if (len < 1e-12f) return false;
        n /= len;
        var facing = Vector3.Dot(n, sweepDirection);
        if (facing <= MinSweepApproach || MathF.Abs(Vector3.Dot(n, sweepDown)) >= MaxWallFacing) return false;
        // A surface the whole sphere is already inside has its contact: look past it (to a wall behind a
        // block it leans on). One it just touches ends the sweep with nothing to do. A triangle is judged
        // by its plane, so the next triangle of a wall the sphere leans on is not taken for a new wall.
        if (r.Entity is TriangleShape t)
        {
            t.GetWorldVertices(out var ja, out var jb, out var jc);
            var a = ja.ToV();
            var fn = Vector3.Cross(jb.ToV() - a, jc.ToV() - a);
            var fl = fn.Length();
            if (fl > 1e-12f && MathF.Abs(Vector3.Dot(sweepOrigin - a, fn / fl)) - sweepRadius < InsideDepth) return false;
        }
        return r.Lambda - sweepMargin / facing > -InsideDepth;
    }

    /// <summary>Depth inside a surface from which its contact is surely the engine's.</summary>
    private const float InsideDepth = 1e-3f;

    /// <summary>The body's radius less the swept sphere's.</summary>
    private static float sweepMargin;

    private static Vector3 sweepOrigin;
    private static float sweepRadius;

    /// <summary>Cosine between gravity and a surface's normal above which the surface is a floor or a ceiling.</summary>
    private const float MaxWallFacing = 0.7f;

    /// <summary>A surface met this nearly edge-on is slid along, not stopped at.</summary>
    private const float MinSweepApproach = 0.05f;

    private static bool AcceptBodySweepProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody == sweepBody!.body) return false;
        if (!ShapeOwners.TryGetValue(s.ShapeId, out var c) || c.IsTrigger) return false;
        foreach (var own in SweepColliders)
            if (CanCollide(own, c)) return true;
        return false;
    }

    /// <summary>
    /// The first surface that a sphere somewhat smaller than the body meets along the path: the distance
    /// and the normal toward the surface; surfaces already touched are passed over. False when none.
    /// </summary>
    internal static bool SweepBody(Rigidbody rb, float radius, Vector3 origin, Vector3 direction, float distance, out float hitDistance, out Vector3 normal)
    {
        hitDistance = 0;
        normal = default;
        if (world is null) return false;
        sweepBody = rb;
        sweepDirection = direction;
        sweepMargin = radius * (1 - SweepShrink);
        sweepOrigin = origin;
        sweepRadius = radius;
        sweepDown = gravity.LengthSquared() > 1e-12f ? Vector3.Normalize(gravity) : Vector3.Zero;
        CollectSweepColliders(rb);
        var found = world.DynamicTree.SweepCastSphere(radius * SweepShrink, origin.ToJ(), direction.ToJ(), distance, BodySweepPre, BodySweepPost,
            out _, out _, out _, out var n, out var lambda);
        sweepBody = null;
        if (!found || n.ToV().LengthSquared() < 1e-12f) return false;
        hitDistance = lambda;
        normal = Vector3.Normalize(n.ToV());
        return true;
    }

    private static void CollectSweepColliders(Rigidbody rb)
    {
        SweepColliders.Clear();
        foreach (var s in rb.body!.Shapes)
            if (ShapeOwners.TryGetValue(s.ShapeId, out var own) && !own.IsTrigger && !SweepColliders.Contains(own)) SweepColliders.Add(own);
    }

    private static readonly DynamicTree.RayCastFilterPre CrossingPre = AcceptCrossedTriangle;
    private static Vector3 crossFrom, crossDirection;
    private static float crossLength, crossAt;
    private static Vector3 crossNormal;

    /// <summary>
    /// The first triangle of a static mesh that the body's centre passed through on the way from one point
    /// to another, from either side: the distance along the way and the face's normal toward the start.
    /// A centre on a surface means the sphere is half inside it; past a sheet the contact pushes it on
    /// through, so such a move is a tunnel. False when the way crosses none.
    /// </summary>
    internal static bool CrossedMesh(Rigidbody rb, Vector3 from, Vector3 to, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var way = to - from;
        var length = way.Length();
        if (world is null || length < 1e-6f) return false;
        sweepBody = rb;
        CollectSweepColliders(rb);
        crossFrom = from;
        crossDirection = way / length;
        crossLength = length;
        crossAt = float.PositiveInfinity;
        world.DynamicTree.RayCast(from.ToJ(), crossDirection.ToJ(), length, CrossingPre, null, out _, out _, out _);
        sweepBody = null;
        if (float.IsPositiveInfinity(crossAt)) return false;
        distance = crossAt;
        normal = crossNormal;
        return true;
    }

    /// <summary>Tests a candidate triangle against the way, both faces; never hands anything to the engine's own ray test.</summary>
    private static bool AcceptCrossedTriangle(IDynamicTreeProxy proxy)
    {
        if (proxy is not TriangleShape t || t.RigidBody is not { MotionType: MotionType.Static }) return false;
        if (!AcceptBodySweepProxy(proxy)) return false;
        t.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = ja.ToV();
        var e1 = jb.ToV() - a;
        var e2 = jc.ToV() - a;
        var p = Vector3.Cross(crossDirection, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1 / det;
        var s = crossFrom - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(crossDirection, q) * inv;
        if (v < 0 || u + v > 1) return false;
        var d = Vector3.Dot(e2, q) * inv;
        if (d < 0 || d > crossLength || d >= crossAt) return false;
        var n = Vector3.Normalize(Vector3.Cross(e1, e2));
        crossAt = d;
        crossNormal = Vector3.Dot(n, crossDirection) > 0 ? -n : n;
        return false;
    }

    /// <summary>The radius when every solid shape of the body is a sphere about its centre, else 0.</summary>
    internal static float SphereRadiusOf(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return 0;
        var radius = float.MaxValue;
        foreach (var s in b.Shapes)
        {
            if (!ShapeOwners.TryGetValue(s.ShapeId, out var c)) return 0;
            if (c.IsTrigger) continue;
            switch (s)
            {
                case SphereShape sphere:
                    radius = MathF.Min(radius, sphere.Radius);
                    break;
                case TransformedShape { OriginalShape: SphereShape sphere } t when t.Translation.ToV().LengthSquared() < 1e-10f:
                    radius = MathF.Min(radius, sphere.Radius);
                    break;
                default:
                    return 0;
            }
        }
        return radius == float.MaxValue ? 0 : radius;
    }
}
