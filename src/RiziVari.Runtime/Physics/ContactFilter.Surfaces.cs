using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RiziVari.Runtime.Physics;

internal sealed partial class ContactFilter
{
    /// <summary>A box in world space: centre, unit axes and half sizes along them.</summary>
    internal readonly record struct WorldBox(Vector3 Centre, Vector3 X, Vector3 Y, Vector3 Z, Vector3 Half)
    {
        public Vector3 Axis(int i) => i == 0 ? X : i == 1 ? Y : Z;

        public float HalfOn(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

        public Vector3 ToLocal(Vector3 p)
        {
            var d = p - Centre;
            return new Vector3(Vector3.Dot(d, X), Vector3.Dot(d, Y), Vector3.Dot(d, Z));
        }

        public Vector3 ToWorld(Vector3 l) => Centre + X * l.X + Y * l.Y + Z * l.Z;
    }

    private static readonly List<IDynamicTreeProxy> Nearby = new();

    /// <summary>Gaps below this, closing within the step, count as touching.</summary>
    private const float TouchingGap = 0.01f;

    /// <summary>
    /// A sphere a hair short of a wall and moving into it meets it now, with its rebound: the engine's
    /// predicted contact would only close the gap and drop the bounce, and no contact at all would let it
    /// a whole step deep. Floors keep the rule of the centre crossing (a landing's depth stands for its
    /// step of gravity).
    /// </summary>
    private static bool TouchesWall(Vector3 n, float gap, float approach)
    {
        if (gap <= 0 || gap >= TouchingGap || gap > approach * StepLength) return false;
        var g = PhysicsWorld.Gravity;
        var gl = g.Length();
        return gl < 1e-6f || MathF.Abs(Vector3.Dot(n, g)) < 0.7f * gl;
    }

    /// <summary>The world box when the shape is a plain (possibly moved and turned) box.</summary>
    internal static bool BoxOf(RigidBodyShape shape, out WorldBox box)
    {
        var body = shape.RigidBody;
        box = default;
        if (body is null) return false;
        var rot = body.Orientation.ToQ();
        var pos = body.Position.ToV();
        switch (shape)
        {
            case BoxShape b:
                box = new WorldBox(pos, Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot),
                    Vector3.Transform(Vector3.UnitZ, rot), b.Size.ToV() * 0.5f);
                return true;
            case TransformedShape { OriginalShape: BoxShape b2 } t:
                var m = t.Transformation;
                var x = m.GetColumn(0).ToV();
                var y = m.GetColumn(1).ToV();
                var z = m.GetColumn(2).ToV();
                var lx = x.Length();
                var ly = y.Length();
                var lz = z.Length();
                if (lx < 1e-9f || ly < 1e-9f || lz < 1e-9f) return false;
                var half = b2.Size.ToV() * 0.5f * new Vector3(lx, ly, lz);
                box = new WorldBox(pos + Vector3.Transform(t.Translation.ToV(), rot),
                    Vector3.Transform(x / lx, rot), Vector3.Transform(y / ly, rot), Vector3.Transform(z / lz, rot), half);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The contact of a sphere with a box, found exactly: on a face the face's own normal (the engine's
    /// estimate tilts a little, which kicks a rolling ball); at an edge or corner the true normal, unless
    /// another surface already holds the sphere there (flush boxes side by side, a box meeting a ramp).
    /// False drops the contact.
    /// </summary>
    internal static bool BoxContact(in WorldBox box, RigidBodyShape boxShape, Collider sphereCollider, Vector3 c, float r, Vector3 sphereVelocity,
        out Vector3 n, out Vector3 q, out float depth)
    {
        var l = box.ToLocal(c);
        var outside = 0;
        var faceAxis = -1;
        var clamped = l;
        for (var i = 0; i < 3; i++)
        {
            var h = box.HalfOn(i);
            var v = i == 0 ? l.X : i == 1 ? l.Y : l.Z;
            if (v > h || v < -h)
            {
                outside++;
                faceAxis = i;
                var cv = Math.Clamp(v, -h, h);
                if (i == 0) clamped.X = cv;
                else if (i == 1) clamped.Y = cv;
                else clamped.Z = cv;
            }
        }
        q = box.ToWorld(clamped);
        var relative = sphereVelocity - (boxShape.RigidBody!.Velocity.ToV());
        if (outside == 0)
        {
            // The centre is inside: out through the nearest face.
            var best = float.MaxValue;
            var axis = 0;
            var sign = 1f;
            for (var i = 0; i < 3; i++)
            {
                var v = i == 0 ? l.X : i == 1 ? l.Y : l.Z;
                var gap = box.HalfOn(i) - MathF.Abs(v);
                if (gap < best)
                {
                    best = gap;
                    axis = i;
                    sign = v >= 0 ? 1 : -1;
                }
            }
            n = box.Axis(axis) * sign;
            q = c + n * best;
            depth = r + best;
            return true;
        }
        var d = c - q;
        var dist = d.Length();
        if (outside == 1)
        {
            var v = faceAxis == 0 ? l.X : faceAxis == 1 ? l.Y : l.Z;
            n = box.Axis(faceAxis) * (v >= 0 ? 1 : -1);
            var approach = -Vector3.Dot(relative, n);
            depth = r - dist;
            if (TouchesWall(n, dist - r, approach))
            {
                depth = 0;
                return true;
            }
            return dist <= r || dist <= approach * StepLength;
        }
        // An edge or a corner: held by a neighbour, or the true normal. Never predicted.
        n = dist > 1e-7f ? d / dist : box.Axis(1);
        depth = r - dist;
        if (dist > r) return false;
        if (OtherSurfaceHolds(boxShape, sphereCollider, c, r, dist)) return false;
        return true;
    }

    /// <summary>
    /// True when a surface other than <paramref name="self"/> that the sphere may touch holds it inside a face
    /// at no more than <paramref name="distance"/> from its centre: then an edge of self near the sphere is
    /// part of a larger surface, not a step.
    /// </summary>
    internal static bool OtherSurfaceHolds(RigidBodyShape self, Collider sphereCollider, Vector3 c, float r, float distance)
    {
        var world = PhysicsWorld.CurrentWorld;
        if (world is null) return false;
        var reach = new Vector3(r + 0.01f);
        Nearby.Clear();
        var bb = new JBoundingBox((c - reach).ToJ(), (c + reach).ToJ());
        world.DynamicTree.Query(Nearby, bb);
        var owners = PhysicsWorld.ShapeOwners;
        var limit = distance + 1e-4f;
        var sphereBody = sphereCollider.body;
        foreach (var proxy in Nearby)
        {
            if (proxy is not RigidBodyShape s || s == self || s.RigidBody == sphereBody) continue;
            if (!owners.TryGetValue(s.ShapeId, out var owner) || owner.IsTrigger || !PhysicsWorld.CanCollide(owner, sphereCollider)) continue;
            if (s is TriangleShape t)
            {
                if (FaceHolds(t, c, limit)) return true;
            }
            else if (BoxOf(s, out var box) && BoxHolds(box, c, limit))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The centre lies over one face of the box (or inside it) within the distance.</summary>
    private static bool BoxHolds(in WorldBox box, Vector3 c, float distance)
    {
        const float slack = 1e-4f;
        var l = box.ToLocal(c);
        var outside = 0;
        var gap = 0f;
        for (var i = 0; i < 3; i++)
        {
            var v = MathF.Abs(i == 0 ? l.X : i == 1 ? l.Y : l.Z);
            var h = box.HalfOn(i);
            if (v > h + slack)
            {
                outside++;
                gap = v - h;
            }
        }
        return outside == 0 || outside == 1 && gap <= distance;
    }

    /// <summary>Largest angle between two surfaces that a ball rolls from one onto the other (a ramp's foot, not a wall).</summary>
    private const float CreaseCos = 0.64f;

    /// <summary>
    /// True when the sphere, approaching this surface (normal n toward its centre), is still held by another
    /// surface meeting this one in a shallow hollow: it rolls onto the new surface rather than hits it.
    /// </summary>
    private static bool Crease(RigidBodyShape self, Collider sphereCollider, Vector3 c, float r, Vector3 relative, Vector3 n, Vector3 q)
    {
        // A ball rolling along a surface does not approach it (beyond a step of gravity); only a real
        // approach needs the search.
        if (-Vector3.Dot(relative, n) < MathF.Max(1f, 2f * PhysicsWorld.Gravity.Length() * StepLength)) return false;
        var world = PhysicsWorld.CurrentWorld;
        if (world is null) return false;
        var reach = new Vector3(r + 0.02f);
        Nearby.Clear();
        world.DynamicTree.Query(Nearby, new JBoundingBox((c - reach).ToJ(), (c + reach).ToJ()));
        var owners = PhysicsWorld.ShapeOwners;
        var sphereBody = sphereCollider.body;
        foreach (var proxy in Nearby)
        {
            if (proxy is not RigidBodyShape s || s == self || s.RigidBody == sphereBody) continue;
            if (!owners.TryGetValue(s.ShapeId, out var owner) || owner.IsTrigger || !PhysicsWorld.CanCollide(owner, sphereCollider)) continue;
            Vector3 m;
            // More of the same surface (a neighbouring triangle, a flush box) is no crease.
            if (InPlane(s, q, n)) continue;
            if (s is TriangleShape t)
            {
                if (!FaceNormalHolding(t, c, r + 0.02f, out m)) continue;
            }
            else if (!BoxOf(s, out var box) || !BoxFaceHolding(box, c, r + 0.02f, out m))
            {
                continue;
            }
            var cos = Vector3.Dot(m, n);
            if (cos > CreaseCos && cos < 0.99999f) return true;
        }
        return false;
    }

    /// <summary>The triangle touches the sphere; normal is the direction from the touching point to the centre.</summary>
    private static bool FaceNormalHolding(TriangleShape tri, Vector3 c, float r, out Vector3 normal)
    {
        normal = default;
        if (!FacingPlane(tri, c, out var a, out var b, out var cc, out var fn, out var dist)) return false;
        if (InsideFace(a, b, cc, c, fn))
        {
            normal = fn;
            return dist <= r;
        }
        ClosestOnBoundary(a, b, cc, c, out var q);
        return Towards(c - q, r, out normal);
    }

    /// <summary>The box touches the sphere; normal is the direction from the touching point to the centre.</summary>
    private static bool BoxFaceHolding(in WorldBox box, Vector3 c, float r, out Vector3 normal)
    {
        var l = box.ToLocal(c);
        var q = Vector3.Clamp(l, -box.Half, box.Half);
        normal = default;
        // A centre inside the box gives no direction to speak of.
        if (q == l) return false;
        return Towards(box.ToWorld(q), c, r, out normal);
    }

    private static bool Towards(Vector3 from, Vector3 c, float r, out Vector3 normal) => Towards(c - from, r, out normal);

    private static bool Towards(Vector3 d, float r, out Vector3 normal)
    {
        normal = default;
        var dl = d.Length();
        if (dl < 1e-7f || dl > r) return false;
        normal = d / dl;
        return true;
    }

    /// <summary>True when the shape has a face lying in the plane through q with normal n.</summary>
    private static bool InPlane(RigidBodyShape shape, Vector3 q, Vector3 n)
    {
        const float parallel = 0.99999f, near = 1e-3f;
        if (shape is TriangleShape t)
        {
            t.GetWorldVertices(out var ja, out var jb, out var jc);
            var a = ja.ToV();
            var fn = Vector3.Cross(jb.ToV() - a, jc.ToV() - a);
            var len = fn.Length();
            return len > 1e-12f && MathF.Abs(Vector3.Dot(fn / len, n)) > parallel && MathF.Abs(Vector3.Dot(a - q, n)) < near;
        }
        if (!BoxOf(shape, out var box)) return false;
        for (var i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            if (MathF.Abs(Vector3.Dot(axis, n)) <= parallel) continue;
            var off = Vector3.Dot(box.Centre - q, n);
            var h = box.HalfOn(i);
            if (MathF.Abs(off - h) < near || MathF.Abs(off + h) < near) return true;
        }
        return false;
    }
}
