/*
 * Checks how colliders follow their transforms, bodies and meshes, mostly by asking PhysicsWorld
 * for a ray hit and comparing the distance. Rays usually start at height 5 and point down, so a
 * surface at height 0 gives 5 and one at height 1 gives 4. Queries are expected to see changes
 * made just before them without a physics step in between. Box, Ball, MeshObject, Steps and Errors
 * come from the PhysicsTest base.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Physics;

public class ColliderTests : PhysicsTest
{
    /// <summary>
    /// A bare source of a mesh, so that a MeshCollider on the same object can be tested without any
    /// drawing component.
    /// </summary>
    private sealed class MeshHolder : Component, IMeshHolder
    {
        public Mesh? SharedMesh { get; set; }
    }

    [Fact]
    public void World_boxes_follow_centre_size_rotation_and_scale()
    {
        var box = Box(new Vector3(1, 2, 3), new Vector3(2, 4, 6));
        box.Center = new Vector3(0, 1, 0);
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        var b = box.Bounds;
        // The centre offset is added to the position, 2 + 1 = 3 in Y, and the scale doubles the
        // width from 2 to 4.
        Assert.Equal(new Vector3(1, 3, 3), b.Center);
        Assert.Equal(new Vector3(4, 4, 6), b.Size);

        var o = new SceneObject("ball");
        o.Transform.Position = new Vector3(0, 5, 0);
        o.Transform.LocalScale = new Vector3(1, 3, 1);
        var sphere = o.AddComponent<SphereCollider>();
        // A sphere cannot stretch, so the largest scale applies to all axes: a diameter of 1 times
        // 3.
        Assert.Equal(new Vector3(3), sphere.Bounds.Size);

        var cap = new SceneObject("capsule").AddComponent<CapsuleCollider>();
        cap.Direction = CapsuleAxis.X;
        cap.Height = 4;
        cap.Radius = 0.5f;
        var cb = cap.Bounds.Size;
        // Height runs from tip to tip with the round ends included, which makes the length 4 and
        // not 5; the other two sides are twice the radius.
        Assert.Equal(4, cb.X, 3);
        Assert.Equal(1, cb.Y, 3);
        Assert.Equal(1, cb.Z, 3);

        box.Enabled = false;
        Assert.Equal(Vector3.Zero, box.Bounds.Size);
    }

    [Fact]
    public void Child_colliders_move_with_the_nearest_parent_body()
    {
        // Without gravity the cart keeps its height, so the ray from above needs to follow it in Z
        // alone.
        PhysicsWorld.Gravity = Vector3.Zero;
        var root = new SceneObject("cart");
        var body = root.AddComponent<Rigidbody>();
        var child = new SceneObject("wheel");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        var wheel = child.AddComponent<SphereCollider>();
        Assert.Same(body, wheel.AttachedRigidbody);
        body.Velocity = new Vector3(0, 0, 10);
        Steps(10);
        // Ten steps at speed 10 have carried the cart 1 unit. The ray is aimed at the wheel's new
        // place, 2 to the side of the root, and misses if the collider was left behind.
        Assert.True(PhysicsWorld.Raycast(new Vector3(2, 5, root.Transform.Position.Z), -Vector3.UnitY, out var hit));
        Assert.Same(wheel, hit.Collider);
        Assert.Same(body, hit.Rigidbody);
        Assert.Equal(child.Transform.Position.Z, wheel.Bounds.Center.Z, 3);

        // Without the body the collider stays behind as a static one.
        body.Enabled = false;
        Assert.Null(wheel.AttachedRigidbody);
        // One step lets the switch to a static collider take effect before the reference position
        // is read.
        Steps(1);
        var z = wheel.Bounds.Center.Z;
        Steps(5);
        Assert.Equal(z, wheel.Bounds.Center.Z);
    }

    [Fact]
    public void A_mesh_collider_takes_the_holders_mesh_and_rebuilds_when_it_changes()
    {
        var o = new SceneObject("prop");
        o.AddComponent<MeshCollider>();
        // The collider has no mesh yet and must simply be missed, not fail.
        Assert.False(PhysicsWorld.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        // The drawing side may fill its mesh after the collider woke.
        var holder = o.AddComponent<MeshHolder>();
        holder.SharedMesh = TestMeshes.Grid(2, 2, 1, 1);
        Assert.True(PhysicsWorld.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(5, hit.Distance, 3);

        var mesh = holder.SharedMesh;
        for (var i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i].Y = 1;
        // The vertices were edited in place and SharedMesh still returns the same object, so this
        // call is what tells the collider to rebuild.
        mesh.MarkChanged();
        Assert.True(PhysicsWorld.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(4, hit.Distance, 3);
    }

    [Theory]
    [InlineData("mesh edited")]
    [InlineData("box resized")]
    [InlineData("parent moved")]
    [InlineData("collider added")]
    public void A_change_alone_between_two_queries_is_seen_by_the_second(string change)
    {
        // Queries skip the sync while nothing changed: each kind of change must still reach the engine.
        var parent = new SceneObject("parent");
        var mesh = MeshObject(TestMeshes.Grid(4, 4, 1, 1), "floor");
        mesh.Transform.SetParent(parent.Transform);
        // Placed 10 to the side, out of the ray's way until the "box resized" case brings it in.
        var box = Box(new Vector3(10, 0, 0), Vector3.One);
        var from = new Vector3(0, 5, 0);
        Assert.True(PhysicsWorld.Raycast(from, -Vector3.UnitY, out var hit, 20));
        Assert.Equal(5, hit.Distance, 3);
        // Repeated with nothing changed in between, so that the change below meets a world that is
        // already in sync.
        Assert.True(PhysicsWorld.Raycast(from, -Vector3.UnitY, out hit, 20));

        switch (change)
        {
            case "mesh edited":
                var m = mesh.Mesh!;
                for (var i = 0; i < m.Vertices.Length; i++) m.Vertices[i].Y = 1;
                m.MarkChanged();
                break;
            case "box resized":
                box.Transform.Position = new Vector3(0, 0, 0);
                // This query takes in the move, leaving the resize as the sole change. The box top
                // goes from 0.5 to 1 when the height doubles.
                Assert.True(PhysicsWorld.Raycast(from, -Vector3.UnitY, out hit, 20));
                box.Size = new Vector3(1, 2, 1);
                break;
            case "parent moved":
                parent.Transform.Position = new Vector3(0, 1, 0);
                break;
            case "collider added":
                // A default box is 1 high, so a centre at 0.5 puts its top at 1, the same height
                // that the other cases reach.
                new SceneObject("new").AddComponent<BoxCollider>().Center = new Vector3(0, 0.5f, 0);
                break;
        }
        Assert.True(PhysicsWorld.Raycast(from, -Vector3.UnitY, out hit, 20));
        Assert.Equal(4, hit.Distance, 3);
    }

    [Fact]
    public void A_broken_mesh_is_refused_with_an_error()
    {
        // Index 7 points past the two vertices. The mesh must be refused with a single error and
        // leave nothing for the ray to hit.
        var m = new Mesh { Name = "broken", Vertices = [Vector3.Zero, Vector3.UnitX], Indices = [0, 1, 7] };
        MeshObject(m);
        Assert.False(PhysicsWorld.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        Assert.Single(Errors);
    }

    [Fact]
    public void A_disabled_collider_is_gone_from_queries_and_contacts()
    {
        var floor = Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = Ball(new Vector3(0, 0.5f, 0));
        Steps(10);
        floor.Enabled = false;
        // Starts inside the space that the floor filled and 3 away from the ball, so a hit could
        // only come from the disabled floor.
        Assert.False(PhysicsWorld.Raycast(new Vector3(0, -0.2f, 3), -Vector3.UnitY, out _, 10));
        Steps(20);
        // A resting ball has its centre at 0.5; below 0 it has clearly dropped through.
        Assert.True(ball.Position.Y < 0, $"ball at {ball.Position}");
        floor.Enabled = true;
        Assert.True(PhysicsWorld.Raycast(new Vector3(3, 5, 3), -Vector3.UnitY, out var hit, 10));
        Assert.Same(floor, hit.Collider);
    }
}
