/*
 * Steps bodies by hand through Steps or Engine.Tick and checks velocities, positions and the
 * callbacks gathered by PhysicsRecorder components. A step lasts 0.01 s and the base's gravity is
 * 50 down, so a free body gains 0.5 of speed per step; tests about pure motion set gravity to zero
 * first. Ball has a radius of 0.5 and rests with its centre at that height. Contact normals point
 * toward the receiver, and relative velocity is the other side's minus its own, so the two sides
 * of one contact see opposite values.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Physics;

/// <summary>The adapter's promises to the game: timing, switches, callbacks, ignoring, layers, bad input.</summary>
public class ContractTests : PhysicsTest
{
    [Fact]
    public void Velocity_changes_wait_for_the_next_step_and_add_up()
    {
        PhysicsWorld.Gravity = Vector3.Zero;
        var ball = Ball(new Vector3(0, 5, 0));
        Steps(1);
        // Setting Velocity shows at once, whereas the two added changes are held back until the
        // step.
        ball.Velocity = new Vector3(1, 0, 0);
        ball.AddVelocityChange(new Vector3(2, 0, 0));
        ball.AddVelocityChange(new Vector3(0, 0, 3));
        Assert.Equal(new Vector3(1, 0, 0), ball.Velocity);
        Steps(1);
        // (1, 0, 0) plus the pending (2, 0, 0) and (0, 0, 3). The pending sum must then be empty,
        // or the next step would apply it again.
        Assert.Equal(new Vector3(3, 0, 3), ball.Velocity);
        Assert.Equal(Vector3.Zero, ball.PendingVelocityChange);
    }

    [Fact]
    public void A_body_left_still_for_seconds_never_falls_asleep()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "floor");
        var ball = Ball(new Vector3(0, 0.5f, 0));
        // Five seconds of rest, long enough for an engine that puts idle bodies to sleep to do so.
        Steps(500);
        ball.AddVelocityChange(new Vector3(3, 0, 0));
        Steps(10);
        Assert.Equal(3, ball.Velocity.X, 3);
        // Ten steps at speed 3 cover 0.3, which also shows that the push was not delayed by a
        // step.
        Assert.InRange(ball.Position.X, 0.29f, 0.31f);
    }

    [Fact]
    public void A_gravity_change_acts_from_the_next_step()
    {
        var ball = Ball(new Vector3(0, 50, 0));
        Steps(1);
        Assert.Equal(-0.5f, ball.Velocity.Y, 4);
        PhysicsWorld.Gravity = new Vector3(10, 0, 0);
        Steps(1);
        // The fall speed gained earlier stays; the new gravity adds to X alone, 10 times 0.01 s.
        Assert.Equal(-0.5f, ball.Velocity.Y, 4);
        Assert.Equal(0.1f, ball.Velocity.X, 4);
        ball.UseGravity = false;
        Steps(1);
        // With UseGravity off the speed is kept but no longer grows.
        Assert.Equal(0.1f, ball.Velocity.X, 4);
    }

    [Fact]
    public void The_kinematic_switch_keeps_the_velocity_aside_and_the_body_still()
    {
        PhysicsWorld.Gravity = Vector3.Zero;
        var ball = Ball(new Vector3(0, 0.5f, 0));
        // The crate's near face is at 0.7 and the ball reaches to 0.5. At speed 5 the ball would
        // close that gap in four steps, so 50 steps would show any movement.
        var box = Box(new Vector3(0, 0.5f, 1.2f), Vector3.One, "crate");
        var crate = box.SceneObject.AddComponent<Rigidbody>();
        ball.Velocity = new Vector3(0, 0, 5);
        ball.IsKinematic = true;
        // The stored velocity still reads back while kinematic, though it neither moves the ball
        // nor reaches the crate.
        Assert.Equal(new Vector3(0, 0, 5), ball.Velocity);
        var at = ball.Position;
        Steps(50);
        Assert.Equal(at, ball.Position);
        Assert.Equal(Vector3.Zero, crate.Velocity);
        ball.IsKinematic = false;
        Assert.Equal(new Vector3(0, 0, 5), ball.Velocity);
        Steps(1);
        // The kept velocity takes effect again without being set a second time.
        Assert.True(ball.Position.Z > at.Z);
    }

    [Fact]
    public void A_ball_made_dynamic_again_begins_a_new_contact_with_the_ground_it_rests_on()
    {
        var ground = MeshObject(TestMeshes.Grid(10, 10, 5, 5));
        var ball = Ball(new Vector3(0.3f, 0.5f, 0.2f));
        var rec = ball.SceneObject.AddComponent<PhysicsRecorder>();
        Steps(20);
        Assert.Single(rec.Collisions);
        ball.IsKinematic = true;
        Steps(20);
        // Turning kinematic while touching must not report the contact anew.
        Assert.Single(rec.Collisions);
        ball.IsKinematic = false;
        ball.Velocity = new Vector3(0, 0, 5);
        Steps(5);
        // Made dynamic again, the ball counts as newly touching, so a second collision arrives
        // although it never left the ground.
        Assert.Equal(2, rec.Collisions.Count);
        Assert.Same(ground, rec.Collisions[1].Collider);
        Assert.InRange(ball.Position.Y, 0.49f, 0.5f);
    }

    /// <summary>
    /// Counts without storing anything, so that the callback itself allocates no memory during the
    /// measurement.
    /// </summary>
    private sealed class StayCounter : Behaviour, ITriggerStayHandler
    {
        public int Stays;

        public void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void A_ball_resting_on_the_ground_in_a_trigger_steps_without_garbage_and_its_next_landing_is_still_reported()
    {
        var ground = MeshObject(TestMeshes.Grid(10, 10, 5, 5));
        var zone = Box(new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3), "zone");
        zone.IsTrigger = true;
        var counter = zone.SceneObject.AddComponent<StayCounter>();
        var ball = Ball(new Vector3(0.3f, 0.5f, 0.2f));
        var rec = ball.SceneObject.AddComponent<PhysicsRecorder>();
        // Lets the contact settle and the first-time allocations happen before the measurement
        // begins.
        Steps(30);
        Assert.Single(rec.Collisions);
        var stays = counter.Stays;
        // The ball's recorder keeps its stays too: room made for them first.
        rec.Stays.Capacity = 1000;
        // Counts this thread's allocations alone, so the stepping has to run on the calling thread
        // to be measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Exactly one stay per step, which also proves that the callbacks were running while
        // nothing was allocated.
        Assert.Equal(stays + 60, counter.Stays);

        // The pairs kept for reuse carry nothing of the old contact into the next one.
        ball.Velocity = new Vector3(0, 12, 0);
        Steps(80);
        Assert.Equal(2, rec.Collisions.Count);
        var landing = rec.Collisions[1];
        Assert.Same(ground, landing.Collider);
        Assert.NotEmpty(landing.Contacts);
        // Every contact must point up at the ball; a point left over from an earlier use of the
        // pair could break that.
        Assert.All(landing.Contacts, c => Assert.True(c.Normal.Y > 0.99f));
    }

    [Fact]
    public void A_kinematic_move_pushes_what_is_in_the_way()
    {
        PhysicsWorld.Gravity = Vector3.Zero;
        var pusher = Box(new Vector3(0, 0.5f, -1), Vector3.One, "pusher").SceneObject.AddComponent<Rigidbody>();
        pusher.IsKinematic = true;
        var ball = Ball(new Vector3(0, 0.5f, 0.25f));
        for (var i = 1; i <= 10; i++)
        {
            // Moves 0.05 per step, a speed of 5. The front face goes from -0.5 to 0 and meets the
            // ball's near side at -0.25 about halfway.
            pusher.MovePosition(new Vector3(0, 0.5f, -1 + 0.05f * i));
            Steps(1);
        }
        Assert.Equal(-0.5f, pusher.Position.Z, 3);
        // A kinematic body that is moved by position still reads zero velocity, even though the
        // ball was pushed.
        Assert.Equal(Vector3.Zero, pusher.Velocity);
        Assert.True(ball.Velocity.Z > 1, $"ball velocity {ball.Velocity}");
    }

    [Fact]
    public void Triggers_report_enter_once_stay_every_step_and_exit_once_to_both_sides()
    {
        PhysicsWorld.Gravity = Vector3.Zero;
        var zone = Box(new Vector3(0, 0, 5), new Vector3(4, 4, 2), "zone");
        zone.IsTrigger = true;
        var zoneRec = zone.SceneObject.AddComponent<PhysicsRecorder>();
        var ball = Ball(new Vector3(0, 0, 0));
        var ballRec = ball.SceneObject.AddComponent<PhysicsRecorder>();
        ball.Velocity = new Vector3(0, 0, 10);
        var overlapSteps = 0;
        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            var z = ball.Position.Z;
            // The zone spans 4 to 6 in Z and the ball's radius widens that to 3.5 to 6.5. At 0.1
            // per step this gives about 30 steps.
            if (z > 4 - 0.5f && z < 6 + 0.5f) overlapSteps++;
        }
        Assert.Single(zoneRec.Enters);
        Assert.Single(zoneRec.Exits);
        Assert.Single(ballRec.Enters);
        Assert.Same(zone, ballRec.Enters[0]);
        // The step of entering and a step right on the edge may bring no stay, hence up to two
        // fewer than counted.
        Assert.InRange(zoneRec.Stays.Count, overlapSteps - 2, overlapSteps);
        Assert.Equal(zoneRec.Stays.Count, ballRec.Stays.Count);
        // The trigger never pushed.
        Assert.Equal(10, ball.Velocity.Z, 4);
    }

    [Fact]
    public void A_static_trigger_and_a_static_collider_never_report()
    {
        var zone = Box(Vector3.Zero, Vector3.One * 2, "zone");
        zone.IsTrigger = true;
        var rec = zone.SceneObject.AddComponent<PhysicsRecorder>();
        // Both colliders overlap fully, but neither has a body, and such a pair must stay silent.
        Box(Vector3.Zero, Vector3.One, "inside");
        Steps(5);
        Assert.Empty(rec.Enters);
    }

    [Fact]
    public void Rolling_across_a_whole_mesh_is_one_contact_with_normals_toward_each_receiver()
    {
        var ground = MeshObject(TestMeshes.Grid(20, 80, 20, 80));
        var groundRec = ground.SceneObject.AddComponent<PhysicsRecorder>();
        var ball = Ball(new Vector3(0.3f, 1.5f, -38f));
        var ballRec = ball.SceneObject.AddComponent<PhysicsRecorder>();
        // The fall of 1 unit takes about 20 steps; the rest lets the ball settle before it is
        // rolled.
        Steps(40);
        ball.Velocity = new Vector3(0, 0, 30);
        // 1.5 s at speed 30 carries the ball about 45 units over the mesh. Passing from triangle
        // to triangle must not begin a new collision.
        Steps(150);

        var c = Assert.Single(ballRec.Collisions);
        Assert.Same(ground, c.Collider);
        Assert.NotEmpty(c.Contacts);
        Assert.All(c.Contacts, p => Assert.True(p.Normal.Y > 0.999f, $"ball normal {p.Normal}"));
        // Other minus own: the ground is still, the ball fell 1 unit (10 u/s) plus the landing step's pull.
        Assert.InRange(c.RelativeVelocity.Y, 10f, 10.6f);
        // The collision belongs to the landing, before the roll began, so no forward speed may
        // appear in it.
        Assert.Equal(0, c.RelativeVelocity.Z);
        var g = Assert.Single(groundRec.Collisions);
        Assert.All(g.Contacts, p => Assert.True(p.Normal.Y < -0.999f, $"ground normal {p.Normal}"));
        // Both sides must get the same measurement with the sign turned, not two separate ones.
        Assert.Equal(-c.RelativeVelocity, g.RelativeVelocity);
        Assert.Same(ball.GetComponent<SphereCollider>(), g.Collider);
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 10f)]
    [InlineData(false, 40f)]
    [InlineData(true, 40f)]
    public void A_bounce_off_a_wall_is_one_contact_to_both_sides_though_the_ball_has_left_by_the_end_of_the_step(bool meshWall, float speed)
    {
        PhysicsWorld.Gravity = Vector3.Zero;
        // Both kinds of wall have their front face at Z 0: the box is 0.05 thick and centred at
        // 0.025.
        Collider wall = meshWall ? MeshObject(TestMeshes.Wall(20, 4, 0, 8), "wall") : Box(new Vector3(0, 2, 0.025f), new Vector3(20, 4, 0.05f), "wall");
        wall.Material = new PhysicsMaterial(1, 0);
        var wallRec = wall.SceneObject.AddComponent<PhysicsRecorder>();
        var ball = Ball(new Vector3(0.1f, 0.7f, -3f), bounciness: 1);
        var ballRec = ball.SceneObject.AddComponent<PhysicsRecorder>();
        ball.Velocity = new Vector3(0, 0, speed);
        // The ball has 2.5 to travel before touching. At speed 10 that takes 25 steps and at 40
        // about 6, when one step covers 0.4, eight times the box's thickness.
        Steps(30);
        Assert.True(ball.Velocity.Z < 0, $"no bounce: {ball.Velocity}");

        var c = Assert.Single(ballRec.Collisions);
        Assert.Same(wall, c.Collider);
        Assert.NotEmpty(c.Contacts);
        // The ball comes from negative Z, so its normal points back that way and the wall's points
        // the other way.
        Assert.All(c.Contacts, p => Assert.True(p.Normal.Z < -0.999f, $"ball normal {p.Normal}"));
        // Other minus own, as the two met: the wall still, the ball arriving at full speed.
        Assert.Equal(-speed, c.RelativeVelocity.Z, 3);
        var w = Assert.Single(wallRec.Collisions);
        Assert.All(w.Contacts, p => Assert.True(p.Normal.Z > 0.999f, $"wall normal {p.Normal}"));
        Assert.Equal(-c.RelativeVelocity, w.RelativeVelocity);
    }

    [Fact]
    public void Ignoring_a_pair_while_touching_acts_at_once_and_undoing_it_too()
    {
        var floor = Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "floor");
        var ball = Ball(new Vector3(0, 0.5f, 0));
        var col = ball.GetComponent<SphereCollider>()!;
        Steps(20);
        var rest = ball.Position.Y;
        PhysicsWorld.IgnoreCollision(col, floor);
        // Asked with the two colliders swapped: the ignored pair has no order.
        Assert.True(PhysicsWorld.GetIgnoreCollision(floor, col));
        Steps(3);
        // Three steps of free fall sink the ball by about 0.03, clear of the 0.01 margin.
        Assert.True(ball.Position.Y < rest - 0.01f, "the ball should sink into the ignored floor");
        PhysicsWorld.IgnoreCollision(col, floor, false);
        Steps(60);
        // With the pair restored the floor must push the ball back out to its resting height, not
        // leave it sunk.
        Assert.InRange(ball.Position.Y, rest - 0.02f, rest + 0.02f);
    }

    [Fact]
    public void The_layer_matrix_and_layer_changes_act_from_the_next_step()
    {
        var floor = Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "floor");
        var ball = Ball(new Vector3(0, 0.5f, 0));
        ball.SceneObject.Layer = 8;
        PhysicsWorld.IgnoreLayerCollision(8, 9);
        // Layer pairs have no order either, so 9 and 8 must answer like 8 and 9.
        Assert.True(PhysicsWorld.GetIgnoreLayerCollision(9, 8));
        // The floor is not yet on layer 9, so the ball still rests on it; the layer change below
        // is what separates the two.
        Steps(20);
        var rest = ball.Position.Y;
        floor.SceneObject.Layer = 9;
        Steps(3);
        Assert.True(ball.Position.Y < rest - 0.01f);
    }

    [Fact]
    public void Bad_input_is_refused_with_an_error_and_changes_nothing()
    {
        var ball = Ball(new Vector3(0, 5, 0));
        ball.Velocity = new Vector3(1, 2, 3);
        PhysicsWorld.Gravity = new Vector3(float.NaN, 0, 0);
        ball.Position = new Vector3(float.PositiveInfinity, 0, 0);
        ball.Velocity = new Vector3(0, float.NaN, 0);
        ball.AddVelocityChange(new Vector3(float.NegativeInfinity, 0, 0));
        ball.MovePosition(new Vector3(float.NaN));
        // One error for each of the five refused calls; the checks below then find the earlier
        // values in place.
        Assert.Equal(5, Errors.Count);
        Assert.Equal(GameGravity, PhysicsWorld.Gravity);
        Assert.Equal(new Vector3(0, 5, 0), ball.Position);
        Assert.Equal(new Vector3(1, 2, 3), ball.Velocity);
        Steps(1);
        // A step would spread any bad number that had reached the engine, so finite results after
        // it show that none did.
        Assert.True(JitterFinite(ball.Position) && JitterFinite(ball.Velocity));
    }

    /// <summary>
    /// True if no component is NaN or infinite.
    /// </summary>
    private static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void A_moved_object_carries_its_body_and_a_moved_static_collider_along()
    {
        var ball = Ball(new Vector3(0, 5, 0));
        PhysicsWorld.Gravity = Vector3.Zero;
        Steps(1);
        ball.Transform.Position = new Vector3(3, 5, 0);
        var box = Box(new Vector3(0, 0, 0), Vector3.One);
        box.Transform.Position = new Vector3(10, 0, 0);
        // No step has run since the box was moved, so the query itself must take in the new place.
        Assert.True(PhysicsWorld.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
        Steps(1);
        // The body takes over the object's position at the step; without gravity it stays exactly
        // there.
        Assert.Equal(new Vector3(3, 5, 0), ball.Position);
    }

    [Fact]
    public void Interpolation_draws_the_object_between_the_last_two_steps()
    {
        PhysicsWorld.Gravity = Vector3.Zero;
        var ball = Ball(new Vector3(0, 5, 0));
        ball.Interpolate = true;
        ball.Velocity = new Vector3(10, 0, 0);
        Engine.Tick(0.01);
        Engine.Tick(0.01);
        var at = ball.Position.X;
        // Half a step of time: no new step runs, so the body stays at 0.2 while the object is
        // drawn halfway between 0.1 and 0.2, at 0.15.
        Engine.Tick(0.005);
        Assert.Equal(at, ball.Position.X);
        Assert.Equal(at - 0.1f + 0.05f, ball.Transform.Position.X, 3);

        // A move of the object by the game stands, and the body follows it at the next step.
        ball.Transform.Position = new Vector3(-7, 5, 0);
        // Still short of a full step, so interpolation must not overwrite the position the game
        // has just set.
        Engine.Tick(0.001);
        Assert.Equal(-7, ball.Transform.Position.X);
        Engine.Tick(0.01);
        // One step has now run: the body jumped to -7 and moved on by at most 0.1, its velocity
        // being kept.
        Assert.InRange(ball.Position.X, -7f, -6.8f);
    }

    [Fact]
    public void A_press_reaches_the_pressed_colliders_components()
    {
        var zone = Box(new Vector3(0, 0, 5), Vector3.One, "tap zone");
        zone.IsTrigger = true;
        var rec = zone.SceneObject.AddComponent<PhysicsRecorder>();
        // A trigger takes presses too. The ray meets the near face at 5 - 0.5 = 4.5, the distance
        // the component receives.
        Assert.Same(zone, PhysicsWorld.PressAt(new Ray(Vector3.Zero, Vector3.UnitZ)));
        Assert.Single(rec.Presses);
        Assert.Equal(4.5f, rec.Presses[0].Distance, 3);
        // Pointing the other way there is nothing to press, and the answer is null.
        Assert.Null(PhysicsWorld.PressAt(new Ray(Vector3.Zero, -Vector3.UnitZ)));
    }
}
