using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RiziVari.Runtime.Physics;

public static partial class PhysicsWorld
{
    /// <summary>Casts longer than this are cut to it.</summary>
    private const float MaxCastDistance = 1e7f;

    private static int queryMask;
    private static QueryTriggers queryTriggers;
    private static readonly Dictionary<Collider, RaycastHit> AllHits = new();
    private static Vector3 castOrigin, castDirection;
    private static readonly List<IDynamicTreeProxy> OverlapCandidates = new();
    private static readonly DynamicTree.RayCastFilterPre RayPre = AcceptRayProxy;
    private static float rayMax;
    private static bool rayAll;
    private static RaycastHit triangleHit;

    /// <summary>
    /// Triangles are tested here (front faces only), as the engine's own ray test misses them; the
    /// nearest is kept (or each collider's nearest for all-hits casts).
    /// </summary>
    private static bool AcceptRayProxy(IDynamicTreeProxy proxy)
    {
        if (!AcceptProxy(proxy)) return false;
        if (proxy is not TriangleShape t) return true;
        t.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = ja.ToV();
        var e1 = jb.ToV() - a;
        var e2 = jc.ToV() - a;
        var n = Vector3.Cross(e1, e2);
        if (Vector3.Dot(n, castDirection) >= 0) return false;
        var p = Vector3.Cross(castDirection, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1 / det;
        var s = castOrigin - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(castDirection, q) * inv;
        if (v < 0 || u + v > 1) return false;
        var d = Vector3.Dot(e2, q) * inv;
        if (d < 0 || d >= rayMax) return false;
        var c = ShapeOwners[t.ShapeId];
        var hit = new RaycastHit(c, castOrigin + castDirection * d, Vector3.Normalize(n), d);
        if (rayAll)
        {
            if (!AllHits.TryGetValue(c, out var old) || d < old.Distance) AllHits[c] = hit;
        }
        else if (triangleHit.Collider is null || d < triangleHit.Distance)
        {
            triangleHit = hit;
        }
        return false;
    }
    private static readonly DynamicTree.RayCastFilterPost RayPostAll = RecordRayHit;
    private static readonly DynamicTree.SweepCastFilterPre SweepPre = AcceptProxy;
    private static readonly DynamicTree.SweepCastFilterPost SweepPostNearest = static r => r.Lambda > 0;
    private static readonly DynamicTree.SweepCastFilterPost SweepPostAll = RecordSweepHit;
    private static readonly DynamicTree.SweepCastFilterPre SweepPreAll = AcceptSweepAllProxy;
    private static readonly DynamicTree.SweepCastFilterPre SweepPreNearest = AcceptSweepNearestProxy;
    private static RaycastHit nearestFaceHit;

    /// <summary>As for all-hits sweeps: a box met face on is worked out here; the nearest such is kept.</summary>
    private static bool AcceptSweepNearestProxy(IDynamicTreeProxy proxy)
    {
        if (!AcceptProxy(proxy)) return false;
        var s = (RigidBodyShape)proxy;
        if (!SweepExactly(s, out var met, out var lambda, out var normal, out var point)) return true;
        if (!met) return false;
        // A touch at the very start is passed over, as the engine's nearest sweep does.
        if (lambda > 0 && (nearestFaceHit.Collider is null || lambda < nearestFaceHit.Distance))
            nearestFaceHit = new RaycastHit(ShapeOwners[s.ShapeId], point, normal, lambda);
        return false;
    }
    private static float castRadius, castMax;

    /// <summary>
    /// All-hits sweeps meet boxes mostly face on (the ball's ground probe): such a hit is worked out
    /// exactly here and recorded, the engine's iterative sweep only runs for edges, corners and overlaps.
    /// </summary>
    private static bool AcceptSweepAllProxy(IDynamicTreeProxy proxy)
    {
        if (!AcceptProxy(proxy)) return false;
        var s = (RigidBodyShape)proxy;
        if (!SweepExactly(s, out var met, out var lambda, out var normal, out var point)) return true;
        if (!met) return false;
        var c = ShapeOwners[s.ShapeId];
        var hit = new RaycastHit(c, point, normal, lambda);
        if (!AllHits.TryGetValue(c, out var old) || hit.Distance < old.Distance) AllHits[c] = hit;
        return false;
    }

    /// <summary>The cast's first touch of a box face or a sphere, worked out exactly; false leaves it to the engine.</summary>
    private static bool SweepExactly(RigidBodyShape s, out bool hit, out float lambda, out Vector3 normal, out Vector3 point)
    {
        hit = true;
        if (ContactFilter.BoxOf(s, out var box)) return SweepBoxFace(box, castOrigin, castDirection, castRadius, castMax, out hit, out lambda, out normal, out point);
        if (SphereShapeOf(s, out var centre, out var radius)) return SweepSphere(centre, radius, castOrigin, castDirection, castRadius, castMax, out hit, out lambda, out normal, out point);
        lambda = 0;
        normal = default;
        point = default;
        return false;
    }

    private static bool SphereShapeOf(RigidBodyShape shape, out Vector3 centre, out float radius)
    {
        var body = shape.RigidBody;
        centre = default;
        radius = 0;
        if (body is null) return false;
        Vector3 local;
        switch (shape)
        {
            case SphereShape sp:
                local = Vector3.Zero;
                radius = sp.Radius;
                break;
            case TransformedShape { OriginalShape: SphereShape sp } t when t.Transformation.GetColumn(0).ToV().LengthSquared() is > 0.99999f and < 1.00001f:
                local = t.Translation.ToV();
                radius = sp.Radius;
                break;
            default:
                return false;
        }
        centre = body.Position.ToV() + Vector3.Transform(local, body.Orientation.ToQ());
        return true;
    }

    /// <summary>
    /// A sphere of radius r moved along d from o against the sphere (c, rs): whether and where it first
    /// touches it. False when it starts inside, which is the engine's to report.
    /// </summary>
    internal static bool SweepSphere(Vector3 c, float rs, Vector3 o, Vector3 d, float r, float max, out bool hit, out float lambda, out Vector3 normal, out Vector3 point)
    {
        hit = false;
        lambda = 0;
        normal = default;
        point = default;
        var reach = r + rs;
        var m = o - c;
        var cc = Vector3.Dot(m, m) - reach * reach;
        if (cc <= 0) return false;
        var b = Vector3.Dot(m, d);
        if (b >= 0) return true;
        var disc = b * b - cc;
        if (disc < 0) return true;
        var t = -b - MathF.Sqrt(disc);
        if (t > max) return true;
        hit = true;
        lambda = t;
        var at = o + d * t;
        normal = Vector3.Normalize(at - c);
        point = c + normal * rs;
        return true;
    }

    /// <summary>
    /// The sphere moved along d first meets the box inside one of its faces: the distance, that face's
    /// normal and the point met; or it stays clear of the box on one of the box's axes the whole way
    /// (hit false). False where the first touch may be an edge or a corner, or the sphere already
    /// overlaps the box.
    /// </summary>
    internal static bool SweepBoxFace(in ContactFilter.WorldBox box, Vector3 o, Vector3 d, float r, float max, out bool hit, out float lambda, out Vector3 normal, out Vector3 point)
    {
        hit = false;
        lambda = 0;
        normal = default;
        point = default;
        // Clear by more than the engine's tolerance on an axis of the box over the whole sweep: no hit.
        // Most boxes the tree hands a short cast are walls beside it or ground below its reach.
        const float clear = 0.01f;
        for (var i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            var from = Vector3.Dot(o - box.Centre, axis);
            var to = from + Vector3.Dot(d, axis) * max;
            var near = from > 0 && to > 0 ? MathF.Min(from, to) : from < 0 && to < 0 ? -MathF.Max(from, to) : 0;
            if (near > box.HalfOn(i) + r + clear) return true;
        }
        hit = true;
        var l = box.ToLocal(o);
        var q = Vector3.Clamp(l, -box.Half, box.Half);
        if (Vector3.DistanceSquared(l, q) <= r * r) return false;
        // Keep clear of the face's edges, where the engine's sweep decides.
        const float edge = 1e-4f;
        for (var i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            var along = Vector3.Dot(d, axis);
            if (MathF.Abs(along) < 1e-6f) continue;
            var n = along < 0 ? axis : -axis;
            var h = box.HalfOn(i);
            var gap = Vector3.Dot(o - box.Centre, n) - h - r;
            if (gap < 0) continue;
            var t = gap / MathF.Abs(along);
            if (t > max) return false;
            var p = o + d * t - n * r;
            var lp = box.ToLocal(p);
            var inside = true;
            for (var j = 0; j < 3 && inside; j++)
            {
                if (j == i) continue;
                var v = j == 0 ? lp.X : j == 1 ? lp.Y : lp.Z;
                inside = MathF.Abs(v) <= box.HalfOn(j) - edge;
            }
            if (!inside) continue;
            lambda = t;
            normal = n;
            point = p;
            return true;
        }
        return false;
    }

    /// <summary>Room round a sweep's box, well over the engine's sweep tolerance and rounding.</summary>
    private const float ClearMargin = 0.01f;

    private static void SweepBounds(float radius, float max, out Vector3 lo, out Vector3 hi)
    {
        var end = castOrigin + castDirection * max;
        var grow = new Vector3(radius + ClearMargin);
        lo = Vector3.Min(castOrigin, end) - grow;
        hi = Vector3.Max(castOrigin, end) + grow;
    }

    /// <summary>
    /// A collider the query takes whose world box meets the sweep's box. Most of the ball's wall and prop
    /// casts reach none, and walking the few colliders costs far less than the engine's tree walk.
    /// </summary>
    private static bool Reachable(Collider c, Vector3 lo, Vector3 hi)
    {
        if (c.shapes.Count == 0 || (queryMask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (queryTriggers == QueryTriggers.Ignore && c.IsTrigger) return false;
        c.WorldBox(out var min, out var max);
        return lo.X <= max.X && hi.X >= min.X && lo.Y <= max.Y && hi.Y >= min.Y && lo.Z <= max.Z && hi.Z >= min.Z;
    }

    /// <summary>
    /// The prepared all-hits sweep worked out without the engine's tree, into the hits: possible when every
    /// collider within reach is one plain box or sphere the exact sweeps decide (the ball's ground probe,
    /// mostly). False leaves the cast to the tree.
    /// </summary>
    private static bool SweepAllDirectly()
    {
        SweepBounds(castRadius, castMax, out var lo, out var hi);
        foreach (var c in Colliders)
        {
            if (!Reachable(c, lo, hi)) continue;
            if (c.shapes.Count != 1 || !SweepExactly(c.shapes[0], out var met, out var lambda, out var normal, out var point))
            {
                AllHits.Clear();
                return false;
            }
            if (met) AllHits[c] = new RaycastHit(c, point, normal, lambda);
        }
        return true;
    }

    /// <summary>
    /// As <see cref="SweepAllDirectly"/> for the nearest hit (touches at the start passed over). False leaves
    /// the cast to the tree, also where two colliders are met at the same distance, as the tree's order
    /// decides between them.
    /// </summary>
    private static bool SweepNearestDirectly(out RaycastHit hit)
    {
        hit = default;
        SweepBounds(castRadius, castMax, out var lo, out var hi);
        foreach (var c in Colliders)
        {
            if (!Reachable(c, lo, hi)) continue;
            if (c.shapes.Count != 1 || !SweepExactly(c.shapes[0], out var met, out var lambda, out var normal, out var point)) return false;
            if (!met || lambda <= 0) continue;
            if (hit.Collider is not null && lambda == hit.Distance) return false;
            if (hit.Collider is null || lambda < hit.Distance) hit = new RaycastHit(c, point, normal, lambda);
        }
        return true;
    }

    private static bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !ShapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        if (queryTriggers == QueryTriggers.Ignore && c.IsTrigger) return false;
        return (queryMask & (1 << c.SceneObject.Layer)) != 0;
    }

    private static bool RecordRayHit(DynamicTree.RayCastResult r)
    {
        var c = ShapeOwners[((RigidBodyShape)r.Entity!).ShapeId];
        var d = r.Lambda;
        if (!AllHits.TryGetValue(c, out var old) || d < old.Distance)
            AllHits[c] = new RaycastHit(c, castOrigin + castDirection * d, FaceCaster(r.Normal.ToV(), castDirection), d);
        return false;
    }

    private static bool RecordSweepHit(DynamicTree.SweepCastResult r)
    {
        var shape = (RigidBodyShape)r.Entity!;
        var c = ShapeOwners[shape.ShapeId];
        var hit = SweepHit(c, r.PointB.ToV(), FaceNormal(shape, r.PointB.ToV(), r.Normal.ToV()), r.Lambda);
        if (!AllHits.TryGetValue(c, out var old) || hit.Distance < old.Distance) AllHits[c] = hit;
        return false;
    }

    /// <summary>
    /// A sweep that meets a triangle inside its face gets the face's exact normal (toward the obstacle,
    /// as the engine gives it); the engine's estimate is a little off there.
    /// </summary>
    private static Vector3 FaceNormal(RigidBodyShape shape, Vector3 point, Vector3 engineNormal)
    {
        if (shape is not TriangleShape t || engineNormal.LengthSquared() < 1e-12f) return engineNormal;
        t.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = ja.ToV();
        var b = jb.ToV();
        var c = jc.ToV();
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return engineNormal;
        n = Vector3.Normalize(n);
        if (MathF.Abs(Vector3.Dot(point - a, n)) > 1e-3f) return engineNormal;
        // Inside the face (barycentric test), not on an edge or corner.
        var area = Vector3.Dot(Vector3.Cross(b - a, c - a), n);
        var u = Vector3.Dot(Vector3.Cross(c - b, point - b), n) / area;
        var v = Vector3.Dot(Vector3.Cross(a - c, point - c), n) / area;
        const float inset = 1e-3f;
        if (u < inset || v < inset || 1 - u - v < inset) return engineNormal;
        return Vector3.Dot(n, engineNormal) >= 0 ? n : -n;
    }

    private static RaycastHit SweepHit(Collider c, Vector3 pointB, Vector3 normalTowardObstacle, float lambda)
    {
        if (lambda <= 0 || !JitterMath.IsFinite(pointB) || normalTowardObstacle.LengthSquared() < 1e-12f)
        {
            // Touching at the start: no direction to speak of; face back along the cast.
            var p = JitterMath.IsFinite(pointB) ? pointB : castOrigin;
            return new RaycastHit(c, p, -castDirection, 0);
        }
        return new RaycastHit(c, pointB, -Vector3.Normalize(normalTowardObstacle), lambda);
    }

    private static Vector3 FaceCaster(Vector3 normal, Vector3 direction)
    {
        if (normal.LengthSquared() < 1e-12f || !JitterMath.IsFinite(normal)) return -direction;
        normal = Vector3.Normalize(normal);
        return Vector3.Dot(normal, direction) > 0 ? -normal : normal;
    }

    /// <summary>Checks a cast's input; false means "no hit" (zero or non-finite direction, no length).</summary>
    private static bool PrepareCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, out float distance)
    {
        distance = 0;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Error($"physics query with non-finite input refused (origin {origin}, direction {direction}, distance {maxDistance})");
            return false;
        }
        var len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0) || world is null) return false;
        Sync();
        castOrigin = origin;
        castDirection = direction / len;
        queryMask = layerMask;
        queryTriggers = triggers;
        distance = MathF.Min(maxDistance, MaxCastDistance);
        return true;
    }

    /// <summary>The nearest collider along the ray. Rays hit the front of mesh triangles only.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        if (!PrepareCast(origin, direction, maxDistance, layerMask, triggers, out var max)) return false;
        rayMax = max;
        rayAll = false;
        triangleHit = default;
        var found = world!.DynamicTree.RayCast(castOrigin.ToJ(), castDirection.ToJ(), max, RayPre, null, out var proxy, out var normal, out var lambda);
        if (found)
        {
            var c = ShapeOwners[((RigidBodyShape)proxy!).ShapeId];
            hit = new RaycastHit(c, castOrigin + castDirection * lambda, FaceCaster(normal.ToV(), castDirection), lambda);
        }
        if (triangleHit.Collider is not null && (!found || triangleHit.Distance < hit.Distance))
        {
            hit = triangleHit;
            found = true;
        }
        triangleHit = default;
        return found;
    }

    /// <summary>Every collider the ray passes, once each at its nearest hit, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        if (!PrepareCast(origin, direction, maxDistance, layerMask, triggers, out var max)) return [];
        AllHits.Clear();
        rayMax = max;
        rayAll = true;
        world!.DynamicTree.RayCast(castOrigin.ToJ(), castDirection.ToJ(), max, RayPre, RayPostAll, out _, out _, out _);
        return TakeAllHits();
    }

    /// <summary>
    /// The nearest collider a sphere meets when moved along the direction; colliders the sphere already
    /// touches at the start are passed over. The hit point lies on the obstacle.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius < 0) { Log.Error($"PhysicsWorld.SphereCast: radius {radius} refused"); return false; }
        if (radius == 0) return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        if (!PrepareCast(origin, direction, maxDistance, layerMask, triggers, out var max)) return false;
        var o = castOrigin.ToJ();
        var d = castDirection.ToJ();
        castRadius = radius;
        castMax = max;
        if (SweepNearestDirectly(out hit)) return hit.Collider is not null;
        nearestFaceHit = default;
        var found = world!.DynamicTree.SweepCastSphere(radius, o, d, max, SweepPreNearest, SweepPostNearest, out var proxy, out _, out var pointB, out var normal, out var lambda);
        var face = nearestFaceHit;
        nearestFaceHit = default;
        if (found && (face.Collider is null || lambda < face.Distance))
        {
            var shape = (RigidBodyShape)proxy!;
            var c = ShapeOwners[shape.ShapeId];
            hit = SweepHit(c, pointB.ToV(), FaceNormal(shape, pointB.ToV(), normal.ToV()), lambda);
            return true;
        }
        if (face.Collider is null) return false;
        hit = face;
        return true;
    }

    /// <summary>
    /// Every collider the moving sphere meets, once each at its nearest hit, nearest first. Colliders
    /// touched at the start come first with distance 0 and the normal facing back along the cast.
    /// </summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        if (!float.IsFinite(radius) || radius < 0) { Log.Error($"PhysicsWorld.SphereCastAll: radius {radius} refused"); return []; }
        if (radius == 0) return RaycastAll(origin, direction, maxDistance, layerMask, triggers);
        if (!PrepareCast(origin, direction, maxDistance, layerMask, triggers, out var max)) return [];
        AllHits.Clear();
        var o = castOrigin.ToJ();
        var d = castDirection.ToJ();
        castRadius = radius;
        castMax = max;
        if (!SweepAllDirectly()) world!.DynamicTree.SweepCastSphere(radius, o, d, max, SweepPreAll, SweepPostAll, out _, out _, out _, out _, out _);
        return TakeAllHits();
    }

    /// <summary>
    /// As <see cref="SphereCastAll(Vector3, float, Vector3, float, int, QueryTriggers)"/>, into the buffer
    /// (grown when the hits do not fit) instead of a new array: for casts made every step. Returns the count.
    /// </summary>
    public static int SphereCastAllNonAlloc(Vector3 origin, float radius, Vector3 direction, ref RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!float.IsFinite(radius) || radius < 0) { Log.Error($"PhysicsWorld.SphereCastAll: radius {radius} refused"); return 0; }
        if (radius == 0)
        {
            var rays = RaycastAll(origin, direction, maxDistance, layerMask, triggers);
            if (rays.Length > results.Length) results = new RaycastHit[rays.Length];
            rays.CopyTo(results, 0);
            return rays.Length;
        }
        if (!PrepareCast(origin, direction, maxDistance, layerMask, triggers, out var max)) return 0;
        AllHits.Clear();
        castRadius = radius;
        castMax = max;
        if (!SweepAllDirectly()) world!.DynamicTree.SweepCastSphere(radius, castOrigin.ToJ(), castDirection.ToJ(), max, SweepPreAll, SweepPostAll, out _, out _, out _, out _, out _);
        return TakeAllHits(ref results);
    }

    private static readonly Comparison<RaycastHit> NearestFirst =
        static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider!.id.CompareTo(b.Collider!.id);

    private static RaycastHit[] TakeAllHits()
    {
        var hits = AllHits.Values.ToArray();
        AllHits.Clear();
        Array.Sort(hits, NearestFirst);
        return hits;
    }

    private static int TakeAllHits(ref RaycastHit[] results)
    {
        var n = AllHits.Count;
        if (n > results.Length) results = new RaycastHit[Math.Max(n, results.Length * 2)];
        AllHits.Values.CopyTo(results, 0);
        AllHits.Clear();
        results.AsSpan(0, n).Sort(NearestFirst);
        return n;
    }

    /// <summary>Every collider that overlaps the sphere, in registration order.</summary>
    public static Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        if (!JitterMath.IsFinite(centre) || !float.IsFinite(radius) || radius < 0)
        {
            Log.Error($"PhysicsWorld.OverlapSphere: centre {centre}, radius {radius} refused");
            return [];
        }
        if (world is null) return [];
        Sync();
        queryMask = layerMask;
        queryTriggers = triggers;
        var probe = new SphereShape(MathF.Max(radius, 1e-5f));
        var c = centre.ToJ();
        var box = new JBoundingBox((centre - new Vector3(radius)).ToJ(), (centre + new Vector3(radius)).ToJ());
        OverlapCandidates.Clear();
        world.DynamicTree.Query(OverlapCandidates, box);
        var found = new List<Collider>();
        foreach (var proxy in OverlapCandidates)
        {
            if (!AcceptProxy(proxy)) continue;
            var s = (RigidBodyShape)proxy;
            var owner = ShapeOwners[s.ShapeId];
            if (found.Contains(owner)) continue;
            var b = s.RigidBody!;
            var rel = JVector.Subtract(b.Position, c);
            var orientation = b.Orientation;
            if (NarrowPhase.Overlap(probe, s, orientation, rel)) found.Add(owner);
        }
        found.Sort(static (a, b) => a.id.CompareTo(b.id));
        return found.ToArray();
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        SphereCastAll(ray.Origin, radius, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>The collider a screen ray presses: the nearest hit, triggers included.</summary>
    public static Collider? Pick(Ray ray, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, layerMask) ? hit.Collider : null;

    /// <summary>
    /// Reports a pointer press along the screen ray to the pressed collider's components (and its
    /// body's object) that implement <see cref="IColliderPressHandler"/>. Returns the pressed collider.
    /// </summary>
    public static Collider? PressAt(Ray ray, int layerMask = DefaultRaycastLayers)
    {
        if (!Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, layerMask)) return null;
        Deliver<IColliderPressHandler>(hit.Collider!, h => h.OnColliderPressed(hit));
        return hit.Collider;
    }
}
