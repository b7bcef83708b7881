using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RiziVari.Runtime.Physics;

/// <summary>
/// Our filter on the engine's contacts. Drops pairs that may not touch (triggers, layers, ignore
/// pairs), sets the pair's bounciness and friction from the two colliders' materials before the engine
/// creates the contact, and smooths sphere contacts on triangle meshes: a sphere meets a face with the
/// face's own normal, also at edges between flush faces and in hollows (the engine's edge contacts
/// otherwise kick a rolling ball up at every seam and crease). At a crest an edge contact keeps its true
/// normal, and is dropped while a neighbouring face already holds the sphere.
/// </summary>
internal sealed partial class ContactFilter : INarrowPhaseFilter, IBroadPhaseFilter
{
    private const float StepLength = (float)Time.FixedDeltaTime;

    /// <summary>Barycentric slack so a point on a shared edge counts as inside both faces.</summary>
    private const float InsideTolerance = 1e-4f;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        // Nothing moves between two bodies that are not dynamic; a body that turns dynamic gets new
        // shapes, so its pairs are looked at afresh.
        if (a.RigidBody is { MotionType: not MotionType.Dynamic } && b.RigidBody is { MotionType: not MotionType.Dynamic }) return false;
        var owners = PhysicsWorld.ShapeOwners;
        if (owners.TryGetValue(a.ShapeId, out var ca) && ca.IsTrigger) return false;
        if (owners.TryGetValue(b.ShapeId, out var cb) && cb.IsTrigger) return false;
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var owners = PhysicsWorld.ShapeOwners;
        if (!owners.TryGetValue(shapeA.ShapeId, out var ca) || !owners.TryGetValue(shapeB.ShapeId, out var cb)) return true;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        if (!PhysicsWorld.CanCollide(ca, cb)) return false;

        var crease = false;
        if (shapeB is TriangleShape tb && SphereOf(shapeA, out var centre, out var r))
        {
            if (!Seam(tb, cb, ca, centre, r, shapeA.RigidBody!.Velocity.ToV(), out var n, out var q, out var depth)) return false;
            normal = (-n).ToJ();
            pointA = (centre - n * r).ToJ();
            pointB = q.ToJ();
            penetration = depth;
            crease = Crease(shapeB, ca, centre, r, shapeA.RigidBody!.Velocity.ToV() - shapeB.RigidBody!.Velocity.ToV(), n, q);
        }
        else if (shapeA is TriangleShape ta && SphereOf(shapeB, out centre, out r))
        {
            if (!Seam(ta, ca, cb, centre, r, shapeB.RigidBody!.Velocity.ToV(), out var n, out var q, out var depth)) return false;
            normal = n.ToJ();
            pointA = q.ToJ();
            pointB = (centre - n * r).ToJ();
            penetration = depth;
            crease = Crease(shapeA, cb, centre, r, shapeB.RigidBody!.Velocity.ToV() - shapeA.RigidBody!.Velocity.ToV(), n, q);
        }
        else if (BoxOf(shapeB, out var box) && SphereOf(shapeA, out centre, out r))
        {
            if (!BoxContact(box, shapeB, ca, centre, r, shapeA.RigidBody!.Velocity.ToV(), out var n, out var q, out var depth)) return false;
            normal = (-n).ToJ();
            pointA = (centre - n * r).ToJ();
            pointB = q.ToJ();
            penetration = depth;
            crease = Crease(shapeB, ca, centre, r, shapeA.RigidBody!.Velocity.ToV() - shapeB.RigidBody!.Velocity.ToV(), n, q);
        }
        else if (BoxOf(shapeA, out box) && SphereOf(shapeB, out centre, out r))
        {
            if (!BoxContact(box, shapeA, cb, centre, r, shapeB.RigidBody!.Velocity.ToV(), out var n, out var q, out var depth)) return false;
            normal = n.ToJ();
            pointA = q.ToJ();
            pointB = (centre - n * r).ToJ();
            penetration = depth;
            crease = Crease(shapeA, cb, centre, r, shapeB.RigidBody!.Velocity.ToV() - shapeA.RigidBody!.Velocity.ToV(), n, q);
        }
        else if (penetration < 0 && (SphereOf(shapeA, out _, out r) || SphereOf(shapeB, out _, out r)))
        {
            // The same rule for a sphere against a solid: predicted only when its centre would get past
            // the surface within the step.
            var approach = Vector3.Dot(shapeA.RigidBody!.Velocity.ToV() - shapeB.RigidBody!.Velocity.ToV(), normal.ToV());
            if (-penetration + r > approach * StepLength) return false;
        }

        var ma = ca.EffectiveMaterial;
        var mb = cb.EffectiveMaterial;
        // Rolling from one surface onto another that meets it in a hollow (a ramp's foot) is no bounce.
        var bounce = crease ? 0 : Math.Clamp(PhysicsMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine), 0, 1);
        var friction = PhysicsMaterial.Combine(ma.Friction, ma.FrictionCombine, mb.Friction, mb.FrictionCombine);
        // The engine takes the larger of the two bodies' values when it creates the contact.
        var bodyA = shapeA.RigidBody!;
        var bodyB = shapeB.RigidBody!;
        bodyA.Restitution = bounce;
        bodyB.Restitution = bounce;
        bodyA.Friction = friction;
        bodyB.Friction = friction;
        return true;
    }

    /// <summary>The world centre and radius when the shape is a plain (possibly offset) sphere.</summary>
    private static bool SphereOf(RigidBodyShape shape, out Vector3 centre, out float radius)
    {
        Vector3 local;
        switch (shape)
        {
            case SphereShape s:
                local = Vector3.Zero;
                radius = s.Radius;
                break;
            case TransformedShape { OriginalShape: SphereShape s2 } t:
                local = t.Translation.ToV();
                radius = s2.Radius;
                break;
            default:
                centre = default;
                radius = 0;
                return false;
        }
        var body = shape.RigidBody!;
        centre = body.Position.ToV() + Vector3.Transform(local, body.Orientation.ToQ());
        return true;
    }

    /// <summary>
    /// The triangle's world corners and its unit normal turned to the side of <paramref name="c"/>, with the
    /// distance of <paramref name="c"/> from its plane; false for a triangle without area.
    /// </summary>
    private static bool FacingPlane(TriangleShape tri, Vector3 c, out Vector3 a, out Vector3 b, out Vector3 cc, out Vector3 normal, out float dist)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        a = ja.ToV();
        b = jb.ToV();
        cc = jc.ToV();
        normal = Vector3.Cross(b - a, cc - a);
        dist = 0;
        var len = normal.Length();
        if (len < 1e-12f) return false;
        normal /= len;
        dist = Vector3.Dot(c - a, normal);
        if (dist < 0)
        {
            normal = -normal;
            dist = -dist;
        }
        return true;
    }

    /// <summary>
    /// The contact of a sphere with one triangle: n from the triangle toward the sphere's centre, q on
    /// the triangle, depth = radius minus the centre's distance along n. False drops the contact.
    /// </summary>
    internal static bool Seam(TriangleShape tri, Collider collider, Collider sphereCollider, Vector3 c, float r, Vector3 sphereVelocity, out Vector3 n, out Vector3 q, out float depth)
    {
        n = Vector3.UnitY;
        q = c;
        depth = 0;
        if (!FacingPlane(tri, c, out var a, out var b, out var cc, out var faceN, out var dist)) return false;
        if (InsideFace(a, b, cc, c, faceN))
        {
            var relative = sphereVelocity - tri.RigidBody!.Velocity.ToV();
            var approach = -Vector3.Dot(relative, faceN);
            // A predicted face contact only where the centre would cross the face within the step: with
            // substeps the engine closes only part of a predicted gap, which turns the ball early (lifting it
            // off a ramp) and eats its rebound; a real contact one step later does neither.
            n = faceN;
            q = c - faceN * dist;
            depth = r - dist;
            return dist <= r || dist <= approach * StepLength;
        }

        // The nearest point lies on an edge or a corner. Where the faces around it are flush or form a
        // hollow (a crease into a ramp), the face's plane is the true surface near the sphere; where they
        // form a crest, the edge itself is, unless a neighbouring face already holds the sphere.
        var feature = ClosestOnBoundary(a, b, cc, c, out q);
        var topo = (collider as MeshCollider)?.Topology;
        var t = tri.Index;
        var hollow = topo is not null;
        var held = false;
        if (topo is not null)
        {
            if (feature < 3)
            {
                var nb = topo.EdgeNeighbour[t * 3 + feature];
                if (nb < 0) hollow = false;
                else
                {
                    if (!InFrontOrOn(topo.Shapes[nb], a, faceN)) hollow = false;
                    held = FaceHolds(topo.Shapes[nb], c, r);
                }
            }
            else
            {
                var vertex = topo.Corners[t * 3 + feature - 3];
                foreach (var other in topo.VertexTriangles[vertex])
                {
                    if (other == t) continue;
                    if (!InFrontOrOn(topo.Shapes[other], a, faceN)) hollow = false;
                    if (FaceHolds(topo.Shapes[other], c, r)) held = true;
                }
            }
        }

        if (hollow)
        {
            // Short of the plane the sphere is still held by the neighbour; a predicted contact here would
            // start turning it early and lift it off.
            if (dist > r) return false;
            n = faceN;
            q = c - faceN * dist;
            depth = r - dist;
            return true;
        }
        if (held) return false;
        var d = c - q;
        var dl = d.Length();
        // Another collider's face (a tile beside this one, a box) may hold the sphere just as well.
        if (dl <= r && OtherSurfaceHolds(tri, sphereCollider, c, r, dl)) return false;
        if (dl < 1e-7f)
        {
            n = faceN;
            depth = r;
        }
        else
        {
            n = d / dl;
            depth = r - dl;
        }
        return true;
    }

    /// <summary>True when every corner of the triangle lies on or in front of the plane (point, normal).</summary>
    private static bool InFrontOrOn(TriangleShape tri, Vector3 planePoint, Vector3 planeNormal)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        const float slack = 1e-5f;
        return Vector3.Dot(ja.ToV() - planePoint, planeNormal) >= -slack
               && Vector3.Dot(jb.ToV() - planePoint, planeNormal) >= -slack
               && Vector3.Dot(jc.ToV() - planePoint, planeNormal) >= -slack;
    }

    /// <summary>True when the sphere touches the inside of this face (its centre projects into it within reach).</summary>
    private static bool FaceHolds(TriangleShape tri, Vector3 c, float r)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = ja.ToV();
        var b = jb.ToV();
        var cc = jc.ToV();
        var fn = Vector3.Cross(b - a, cc - a);
        var len = fn.Length();
        if (len < 1e-12f) return false;
        fn /= len;
        var dist = MathF.Abs(Vector3.Dot(c - a, fn));
        return dist <= r && InsideFace(a, b, cc, c, fn);
    }

    private static bool InsideFace(Vector3 a, Vector3 b, Vector3 c, Vector3 p, Vector3 n)
    {
        // Barycentric coordinates of p's projection, by signed areas against the face normal.
        var area = Vector3.Dot(Vector3.Cross(b - a, c - a), n);
        if (MathF.Abs(area) < 1e-12f) return false;
        var u = Vector3.Dot(Vector3.Cross(c - b, p - b), n) / area;
        var v = Vector3.Dot(Vector3.Cross(a - c, p - c), n) / area;
        var w = 1 - u - v;
        return u >= -InsideTolerance && v >= -InsideTolerance && w >= -InsideTolerance;
    }

    /// <summary>Nearest point on the triangle's boundary: 0 edge ab, 1 edge bc, 2 edge ca, 3-5 corners a, b, c.</summary>
    private static int ClosestOnBoundary(Vector3 a, Vector3 b, Vector3 c, Vector3 p, out Vector3 q)
    {
        var best = int.MaxValue;
        var bestD = float.MaxValue;
        q = a;
        Try(a, b, 0, 3, 4, ref best, ref bestD, ref q, p);
        Try(b, c, 1, 4, 5, ref best, ref bestD, ref q, p);
        Try(c, a, 2, 5, 3, ref best, ref bestD, ref q, p);
        return best;
    }

    private static void Try(Vector3 s, Vector3 e, int edge, int startCorner, int endCorner, ref int best, ref float bestD, ref Vector3 q, Vector3 p)
    {
        var se = e - s;
        var l2 = se.LengthSquared();
        var t = l2 > 0 ? Math.Clamp(Vector3.Dot(p - s, se) / l2, 0, 1) : 0;
        var point = s + se * t;
        var d = Vector3.DistanceSquared(p, point);
        if (d >= bestD) return;
        bestD = d;
        q = point;
        best = t <= 0 ? startCorner : t >= 1 ? endCorner : edge;
    }
}
