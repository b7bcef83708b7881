/*
 * Builds a fixed arena, throws two balls into it beside a moving paddle, and folds body state
 * after each tick into one hash. Both tests go through ScriptedRun: one compares its hash with a
 * pinned constant, the other with a second run in the same process. The run needs a freshly reset
 * engine and game gravity, because the hash depends on the clock and the world it starts from.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Physics;

/// <summary>
/// A scripted 10-second run ends in the same bits every time. The hash is pinned, so a run in any
/// later process (every test run is one) must reproduce it exactly.
/// </summary>
[TestKind(TestKind.Regression)]
public class DeterminismTests : PhysicsTest
{
    /// <summary>Turns and slides a kinematic paddle through the arena on the hole clock.</summary>
    private sealed class Paddle : Behaviour
    {
        public Rigidbody? Body;

        /// <summary>
        /// The pose comes from the clock alone, so no error builds up between steps. At time 0 it
        /// is (0, 0.5, 2), where the paddle box is created. Body must be set before the first tick.
        /// </summary>
        protected override void PhysicsStep()
        {
            var t = (float)Time.FixedTime;
            Body!.MovePosition(new Vector3(MathF.Sin(t * 1.3f) * 4, 0.5f, 2));
            Body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 2));
        }
    }

    internal static (ulong Hash, int Contacts) ScriptedRun()
    {
        MeshObject(TestMeshes.Grid(20, 20, 10, 10), "ground");
        var bouncy = new PhysicsMaterial(0.8f, 0) { BounceCombine = PhysicsMaterialCombine.Maximum };
        // Walls 0.5 thick centred at 10.25 have their inner faces at 10.
        foreach (var (c, s) in new[]
                 {
                     (new Vector3(0, 1, 10.25f), new Vector3(21, 2, 0.5f)),
                     (new Vector3(0, 1, -10.25f), new Vector3(21, 2, 0.5f)),
                     (new Vector3(10.25f, 1, 0), new Vector3(0.5f, 2, 21)),
                     (new Vector3(-10.25f, 1, 0), new Vector3(0.5f, 2, 21)),
                 })
            Box(c, s, "wall").Material = bouncy;
        Box(new Vector3(3, 0.5f, -4), new Vector3(1, 1, 3), "block");
        Box(new Vector3(-5, 0.5f, -2), new Vector3(2, 1, 1), "block");
        var paddleBox = Box(new Vector3(0, 0.5f, 2), new Vector3(3, 1, 0.4f), "paddle");
        var paddle = paddleBox.SceneObject.AddComponent<Rigidbody>();
        paddle.IsKinematic = true;
        paddleBox.SceneObject.AddComponent<Paddle>().Body = paddle;

        var a = Ball(new Vector3(-6, 0.5f, -6), bounciness: 0.3f, name: "a");
        var b = Ball(new Vector3(5, 3, 5), bounciness: 0.6f, name: "b");
        var ra = a.SceneObject.AddComponent<PhysicsRecorder>();
        var rb = b.SceneObject.AddComponent<PhysicsRecorder>();
        a.Velocity = new Vector3(17, 0, 23);
        b.Velocity = new Vector3(-9, 0, -4);

        var hash = 14695981039346656037UL;
        void Mix(float f)
        {
            // Hashes the raw bits, so even 0 and -0 count as different. The order of bodies and
            // components is part of the pinned value.
            hash ^= (uint)BitConverter.SingleToInt32Bits(f);
            hash *= 1099511628211UL;
        }

        for (var i = 0; i < 1000; i++)
        {
            Engine.Tick(Time.FixedDeltaTime);
            foreach (var body in new[] { a, b, paddle })
            {
                var p = body.Position;
                var v = body.Velocity;
                Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(v.X); Mix(v.Y); Mix(v.Z);
            }
        }
        return (hash, ra.Collisions.Count + rb.Collisions.Count);
    }

    [Fact]
    public void A_scripted_ten_second_run_ends_bit_identical_to_the_pinned_run()
    {
        var (hash, contacts) = ScriptedRun();
        // Without enough collisions the hash would say little about contact handling.
        Assert.True(contacts >= 30, $"only {contacts} contacts");
        Assert.Equal(PinnedHash, hash);
    }

    [Fact]
    public void Two_runs_in_one_process_agree()
    {
        var first = ScriptedRun();
        Engine.Reset();
        // The second run must start under the same gravity as the first.
        PhysicsWorld.Gravity = GameGravity;
        Assert.Equal(first, ScriptedRun());
    }

    // Re-pin only for a deliberate change of the physics behaviour.
    private const ulong PinnedHash = 11531745498320121328;
}
