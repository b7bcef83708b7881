/*
 * Shoots or drops a simulated ball at box and mesh surfaces and checks that it stays on its side
 * and rebounds by the right amount. The tests build a scene from the base class's helpers, set the
 * ball's velocity or height, advance with Steps and read position and velocity back. The physics
 * world is static, so a test that runs several scenes in one method calls Engine.Reset and sets
 * gravity again before each. FirstApex does the measuring for the two single-collider bounce
 * tests.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Physics;

public class WallAndBounceTests : PhysicsTest
{
    // 40 and below: our predicted contacts stop the ball; faster, the engine's sweeps do.
    [Theory]
    [InlineData(false, 40f)]
    [InlineData(true, 40f)]
    [InlineData(false, 60f)]
    [InlineData(true, 60f)]
    [InlineData(false, 100f)]
    [InlineData(true, 100f)]
    public void A_fast_ball_never_tunnels_through_a_thin_wall(bool meshWall, float speed)
    {
        var tunnels = 0;
        // The fixed seed gives the same 100 starts and headings on each run, so a failure can be
        // repeated.
        var rng = new Random(7);
        for (var trial = 0; trial < 100; trial++)
        {
            Engine.Reset();
            PhysicsWorld.Gravity = GameGravity;
            Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "floor");
            // Both walls show the ball a face at z = 0: the box is 0.05 thick and centred at
            // 0.025.
            if (meshWall) MeshObject(TestMeshes.Wall(20, 4, 0, 8), "wall");
            else Box(new Vector3(0, 2, 0.025f), new Vector3(20, 4, 0.05f), "wall");
            // Start at random points of a step, so every phase of crossing is tried.
            var start = new Vector3((float)rng.NextDouble() * 4 - 2, 0.5f, -2f - (float)rng.NextDouble() * 0.6f);
            var ball = Ball(start);
            var angle = ((float)rng.NextDouble() - 0.5f) * 0.6f;
            ball.Velocity = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * speed;
            Steps(20);
            // A stopped ball has its centre short of the wall by its radius, so a centre beyond z
            // = 0 has gone through.
            if (ball.Position.Z > 0) tunnels++;
        }
        Assert.Equal(0, tunnels);
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 10f)]
    [InlineData(false, 40f)]
    [InlineData(true, 40f)]
    public void A_wall_returns_a_putt_at_full_bounciness(bool meshWall, float speed)
    {
        // Without gravity the ball flies straight along z, so the whole speed must come back
        // reversed.
        PhysicsWorld.Gravity = Vector3.Zero;
        var bouncy = new PhysicsMaterial(1, 0);
        if (meshWall) MeshObject(TestMeshes.Wall(20, 4, 0, 8), "wall").Material = bouncy;
        else Box(new Vector3(0, 2, 0.025f), new Vector3(20, 4, 0.05f), "wall").Material = bouncy;
        var ball = Ball(new Vector3(0.1f, 0.7f, -3f), bounciness: 1);
        ball.Velocity = new Vector3(0, 0, speed);
        Steps(30);
        Assert.Equal(-speed, ball.Velocity.Z, 2);
        Assert.True(ball.Position.Z < -0.5f);
    }

    /// <summary>
    /// Returns how high the ball's bottom rises after its first landing. It steps until the rebound
    /// turns downwards, or for 200 steps when there is no rebound to speak of.
    /// </summary>
    private static float FirstApex(float bounciness, bool meshFloor)
    {
        if (meshFloor) MeshObject(TestMeshes.Grid(20, 20, 10, 10));
        else Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "floor");
        // Bottom of the ball 1 unit above the floor.
        var ball = Ball(new Vector3(0.2f, 1.5f, 0.3f), bounciness);
        var landed = false;
        var apex = float.NegativeInfinity;
        for (var i = 0; i < 200; i++)
        {
            var before = ball.Velocity.Y;
            Steps(1);
            var v = ball.Velocity.Y;
            // Landing is the step in which the vertical velocity turns from falling to not
            // falling; heights count from the next step on.
            if (!landed && before < 0 && v >= 0) landed = true;
            else if (landed)
            {
                apex = MathF.Max(apex, ball.Position.Y - 0.5f);
                if (v < 0 && apex > 0.01f) break;
            }
        }
        return apex;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Half_bounciness_rebounds_to_a_quarter_of_the_drop(bool meshFloor)
    {
        var apex = FirstApex(0.5f, meshFloor);
        // Rebound height goes with the square of the speed kept: 0.5 * 0.5 * a drop of 1 = 0.25,
        // here within 5%.
        Assert.InRange(apex, 0.25f * 0.95f, 0.25f * 1.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_bounciness_gives_no_rebound(bool meshFloor)
    {
        var apex = FirstApex(0, meshFloor);
        Assert.InRange(apex, float.NegativeInfinity, 0.001f);
    }

    [Fact]
    public void Each_of_two_sphere_colliders_bounces_with_its_own_material()
    {
        // The ball's pair of colliders: one bouncy, one dead; ignoring one against the floor picks the other.
        float Drop(bool ignoreBouncy)
        {
            Engine.Reset();
            PhysicsWorld.Gravity = GameGravity;
            var floor = Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "floor");
            var o = new SceneObject("ball");
            o.Transform.Position = new Vector3(0, 1.5f, 0);
            var bouncy = o.AddComponent<SphereCollider>();
            // Maximum takes the larger bounciness of the two touching materials, so the floor's
            // cannot average the 0.5 down.
            bouncy.Material = new PhysicsMaterial(0.5f, 0) { BounceCombine = PhysicsMaterialCombine.Maximum };
            var dead = o.AddComponent<SphereCollider>();
            dead.Material = new PhysicsMaterial(0, 0) { BounceCombine = PhysicsMaterialCombine.Maximum };
            var rb = o.AddComponent<Rigidbody>();
            rb.FreezeRotation = true;
            rb.CollisionDetection = CollisionDetection.ContinuousDynamic;
            PhysicsWorld.IgnoreCollision(ignoreBouncy ? bouncy : dead, floor);
            var apex = 0f;
            var landed = false;
            for (var i = 0; i < 150; i++)
            {
                Steps(1);
                // The height condition keeps the start, at rest at 1.5, from counting as a
                // landing.
                if (rb.Velocity.Y >= 0 && rb.Position.Y < 0.6f) landed = true;
                if (landed) apex = MathF.Max(apex, rb.Position.Y - 0.5f);
            }
            return apex;
        }

        Assert.InRange(Drop(ignoreBouncy: false), 0.2375f, 0.2625f);
        Assert.InRange(Drop(ignoreBouncy: true), float.NegativeInfinity, 0.001f);
    }
}
