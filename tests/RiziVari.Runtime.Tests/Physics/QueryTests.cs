/*
 * Checks ray casts, sphere casts and overlap queries against boxes, spheres and a mesh, with
 * expected distances worked out from the geometry. Several tests share the scene built by Row; the
 * others place their own colliders. No test here ticks the engine, so queries must see colliders
 * as soon as they are created or changed. Single, array and buffer forms of a cast are compared
 * with each other where they should agree.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Physics;

public class QueryTests : PhysicsTest
{
    /// <summary>Three boxes along +z at 5, 10 and 15, a flat mesh under them at y = -1.</summary>
    private (BoxCollider near, BoxCollider mid, BoxCollider far, MeshCollider ground) Row()
    {
        var near = Box(new Vector3(0, 0, 5), Vector3.One, "near");
        var mid = Box(new Vector3(0, 0, 10), Vector3.One, "mid");
        var far = Box(new Vector3(0, 0, 15), Vector3.One, "far");
        // A layer of its own lets the mask ~(1 << 8) drop this box and keep the others.
        mid.SceneObject.Layer = 8;
        var ground = MeshObject(TestMeshes.Grid(40, 40, 20, 20));
        // The boxes reach down to y = -0.5, so a ray at y = 0 meets them and clears the mesh.
        ground.Transform.Position = new Vector3(0, -1, 0);
        return (near, mid, far, ground);
    }

    [Theory]
    [InlineData(0f, 0f)]      // straight onto the face
    [InlineData(30f, 0.4f)]   // a turned box, met at a slant
    [InlineData(30f, 1.3f)]   // near an edge: the corner region is the engine's
    public void Sphere_casts_meet_a_box_where_the_sphere_first_touches_it(float yawDegrees, float offset)
    {
        // A 2-unit box turned about y; a 0.5 sphere cast along +z toward it from 6 units out.
        var box = Box(Vector3.Zero, new Vector3(2, 2, 2), "box");
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180);
        box.Transform.Rotation = yaw;
        var origin = new Vector3(offset, 0, -6);
        const float r = 0.5f;

        Assert.True(PhysicsWorld.SphereCast(origin, r, Vector3.UnitZ, out var nearest, 20));
        var all = PhysicsWorld.SphereCastAll(origin, r, Vector3.UnitZ, 20);
        var one = Assert.Single(all);
        Assert.Equal(nearest.Distance, one.Distance, 3);
        // At the hit the sphere touches the box and no more: its centre is r from the box.
        var centre = origin + Vector3.UnitZ * nearest.Distance;
        // The box sits at the origin, so undoing its turn is enough to reach its own frame, where
        // it spans -1 to 1 on each axis.
        var local = Vector3.Transform(centre, Quaternion.Inverse(yaw));
        // Clamping gives the box point closest to the centre. Straight on, the cast travels 4.5
        // from z = -6 to -1.5, the clamped point is at -1 and the gap is 0.5.
        var gap = Vector3.Distance(local, Vector3.Clamp(local, -Vector3.One, Vector3.One));
        Assert.Equal(r, gap, 3);
        Assert.True(Vector3.Distance(nearest.Point, Vector3.Transform(Vector3.Clamp(local, -Vector3.One, Vector3.One), yaw)) < 1e-3f, $"{nearest.Point} {Vector3.Transform(Vector3.Clamp(local, -Vector3.One, Vector3.One), yaw)} {nearest.Distance} {nearest.Normal}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.9f)]
    [InlineData(1.6f)]  // passes by
    public void Sphere_casts_meet_a_sphere_where_the_two_first_touch(float offset)
    {
        var o = new SceneObject("target");
        o.Transform.Position = new Vector3(0, 0, 5);
        o.AddComponent<SphereCollider>().Radius = 1;
        var origin = new Vector3(offset, 0, 0);
        const float r = 0.5f;

        var found = PhysicsWorld.SphereCast(origin, r, Vector3.UnitZ, out var nearest, 20);
        var all = PhysicsWorld.SphereCastAll(origin, r, Vector3.UnitZ, 20);
        // 1.5 is the sum of the radii, 1 + 0.5; an offset of 1.6 never brings the spheres
        // together.
        if (offset >= 1.5f)
        {
            Assert.False(found);
            Assert.Empty(all);
            return;
        }
        Assert.True(found);
        // Centres 1.5 apart at the touch: 5 - sqrt(1.5^2 - offset^2) along the cast.
        var expected = 5 - MathF.Sqrt(1.5f * 1.5f - offset * offset);
        // For offset 0.9 the root is sqrt(2.25 - 0.81) = 1.2, so the distance is 3.8.
        Assert.Equal(expected, nearest.Distance, 3);
        Assert.Equal(expected, Assert.Single(all).Distance, 3);
        Assert.Equal(1, Vector3.Distance(nearest.Point, o.Transform.Position), 3);
    }

    [Fact]
    public void All_hits_come_nearest_first_once_per_collider_and_honour_the_mask()
    {
        var (near, mid, far, ground) = Row();
        var hits = PhysicsWorld.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100);
        Assert.Equal([near, mid, far], hits.Select(h => (Collider)h.Collider!).ToArray());
        Assert.Equal([4.5f, 9.5f, 14.5f], hits.Select(h => MathF.Round(h.Distance, 3)).ToArray());
        Assert.All(hits, h => Assert.Equal(-Vector3.UnitZ, h.Normal));
        var masked = PhysicsWorld.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100, ~(1 << 8));
        Assert.Equal([near, far], masked.Select(h => (Collider)h.Collider!).ToArray());

        // A sphere sweeping along the ground touches many of its triangles: one hit for the mesh.
        var sweep = PhysicsWorld.SphereCastAll(new Vector3(0, -0.6f, -3), 0.5f, Vector3.UnitZ, 30);
        // The sphere's lowest point is y = -1.1, already below the mesh at -1, so the ground hit
        // has distance 0. Its top at -0.1 still reaches the boxes.
        Assert.Equal(1, sweep.Count(h => h.Collider == ground));
        Assert.Equal(sweep.OrderBy(h => h.Distance).Select(h => h.Collider), sweep.Select(h => h.Collider));
        var g = sweep.First(h => h.Collider == ground);
        Assert.Equal(0, g.Distance);
        Assert.Equal([near, mid, far], sweep.Where(h => h.Collider != ground).Select(h => (Collider)h.Collider!).ToArray());
    }

    [Theory]
    [InlineData(0.5f, ~0)]
    [InlineData(0.5f, ~(1 << 8))]
    [InlineData(0f, ~0)]     // radius 0 is a ray
    public void The_buffer_cast_finds_what_the_array_cast_finds_and_grows_the_buffer_to_fit(float radius, int mask)
    {
        Row();
        // Low enough that the sphere also sweeps the ground, which the ray passes over.
        var origin = new Vector3(0, -0.3f - radius, -3);
        // Radius 0.5 puts the centre at y = -0.8, touching both ground and boxes. Radius 0 puts
        // the ray at -0.3, through the boxes only.
        var expected = PhysicsWorld.SphereCastAll(origin, radius, Vector3.UnitZ, 30, mask);
        var buffer = new RaycastHit[1];
        var n = PhysicsWorld.SphereCastAllNonAlloc(origin, radius, Vector3.UnitZ, ref buffer, 30, mask);
        // With a one-element buffer, more than one hit is needed to prove that it grows.
        Assert.True(expected.Length > 1);
        Assert.Equal(expected.Length, n);
        Assert.Equal(expected, buffer.Take(n));

        // A later cast that finds fewer reuses the buffer and reports only its own hits.
        var kept = buffer;
        // Only the middle box is in this mask and it lies ahead on +z, so a short cast backwards
        // finds nothing.
        Assert.Equal(0, PhysicsWorld.SphereCastAllNonAlloc(origin, radius, -Vector3.UnitZ, ref buffer, 1, 1 << 8));
        Assert.Same(kept, buffer);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("resize")]
    [InlineData("turn")]
    [InlineData("offset")]
    [InlineData("body")]
    public void A_cast_that_missed_a_box_meets_it_once_the_box_moved_grew_or_turned_into_its_path(string change)
    {
        // Long along z and 2.5 clear of the cast's sphere on x: missed, which keeps the box's world box.
        var box = Box(new Vector3(3.5f, 0, 10), new Vector3(1, 1, 7));
        var body = change == "body" ? box.SceneObject.AddComponent<Rigidbody>() : null;
        if (body is not null) body.IsKinematic = true;
        var buffer = new RaycastHit[4];
        // Both casts must miss first, so that a stale bound kept from here would make the later
        // casts fail.
        Assert.False(PhysicsWorld.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 20));
        Assert.Equal(0, PhysicsWorld.SphereCastAllNonAlloc(Vector3.Zero, 0.5f, Vector3.UnitZ, ref buffer, 20));

        // Each change brings the box across x = 0 to 0.5, inside the sphere's path. The turn lays
        // its 7-unit length along x, from 0 to 7; the offset puts its centre at x = 0.3.
        switch (change)
        {
            case "move": box.Transform.Position = new Vector3(0.5f, 0, 10); break;
            case "resize": box.Size = new Vector3(7, 1, 1); break;
            case "turn": box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); break;
            case "offset": box.Center = new Vector3(-3.2f, 0, 0); break;
            case "body": body!.Transform.Position = new Vector3(0.5f, 0, 10); break;
        }

        Assert.True(PhysicsWorld.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20), change);
        Assert.Same(box, hit.Collider);
        Assert.Equal(1, PhysicsWorld.SphereCastAllNonAlloc(Vector3.Zero, 0.5f, Vector3.UnitZ, ref buffer, 20));
    }

    [Fact]
    public void A_sphere_cast_reports_the_point_on_the_obstacle_and_the_normal_facing_the_caster()
    {
        var (near, _, _, ground) = Row();
        Assert.True(PhysicsWorld.SphereCast(new Vector3(0, 0, 0), 0.5f, Vector3.UnitZ, out var hit, 100));
        Assert.Same(near, hit.Collider);
        // The near face is at z = 4.5, so the centre stops one radius earlier, at 4.
        Assert.Equal(4, hit.Distance, 2);
        Assert.Equal(4.5f, hit.Point.Z, 2);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.999f, $"normal {hit.Normal}");
        Assert.Equal("near", hit.SceneObject!.Name);

        Assert.True(PhysicsWorld.SphereCast(new Vector3(3.3f, 5, 2.6f), 0.5f, -Vector3.UnitY, out hit, 100));
        Assert.Same(ground, hit.Collider);
        // Falling from y = 5, the centre stops at -0.5, one radius above the mesh at -1.
        Assert.Equal(5.5f, hit.Distance, 2);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal(ground.SceneObject.Layer, hit.Layer);
    }

    [Fact]
    public void Mesh_rays_hit_the_front_face_only()
    {
        var (_, _, _, ground) = Row();
        Assert.True(PhysicsWorld.Raycast(new Vector3(3, 5, 3), -Vector3.UnitY, out var hit));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // No box stands over x = 3, z = 3, so a hit from below could come only from the back of
        // the mesh.
        Assert.False(PhysicsWorld.Raycast(new Vector3(3, -5, 3), Vector3.UnitY, out _));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, -1f)]
    public void Empty_casts_find_nothing(float dx, float dy, float dz, float distance)
    {
        // The row gives the casts something to hit, so an empty result comes from the zero
        // direction or the distance of 0 or less.
        Row();
        var d = new Vector3(dx, dy, dz);
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, d, out var hit, distance));
        Assert.Null(hit.Collider);
        Assert.False(PhysicsWorld.SphereCast(Vector3.Zero, 0.5f, d, out _, distance));
        Assert.Empty(PhysicsWorld.RaycastAll(Vector3.Zero, d, distance));
        Assert.Empty(PhysicsWorld.SphereCastAll(Vector3.Zero, 0.5f, d, distance));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Triggers_are_seen_or_passed_over_as_asked()
    {
        var zone = Box(new Vector3(0, 0, 3), Vector3.One, "zone");
        zone.IsTrigger = true;
        var wall = Box(new Vector3(0, 0, 6), Vector3.One, "wall");
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(zone, hit.Collider);
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, PhysicsWorld.DefaultRaycastLayers, QueryTriggers.Ignore));
        Assert.Same(wall, hit.Collider);
        // The sphere reaches z = 2.7, past the zone's front face at 2.5.
        Assert.Equal([zone], PhysicsWorld.OverlapSphere(new Vector3(0, 0, 2.2f), 0.5f));
        Assert.Empty(PhysicsWorld.OverlapSphere(new Vector3(0, 0, 2.2f), 0.5f, PhysicsWorld.AllLayers, QueryTriggers.Ignore));
        // The sphere spans z 3.3 to 5.7, reaching the zone's back face at 3.5 and the wall's front
        // at 5.5.
        Assert.Equal([zone, wall], PhysicsWorld.OverlapSphere(new Vector3(0, 0, 4.5f), 1.2f));
    }
}
