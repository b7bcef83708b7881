/*
 * Setup builds one lasting world of ground, boxes, movers and ball, and each Step call advances it
 * by one fixed tick. The world is not rebuilt between calls, so the ball's place and speed carry
 * over and successive measurements meet different contacts. Mover drives the kinematic boxes from
 * inside the same tick, so their motion is part of the measured cost.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace RiziVari.Bench;

/// <summary>
/// One physics step of a hole: one ball rolling and bouncing on a 5,000-triangle ground among 20
/// static and 5 kinematic box colliders (the kinematic ones moving every step).
/// Run: dotnet run -c Release --project bench/RiziVari.Bench -- --filter *PhysicsBench*
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBench
{
    private sealed class Mover : Behaviour
    {
        public Rigidbody? Body;
        public Vector3 Origin;
        public float Phase;

        protected override void PhysicsStep()
        {
            // The pose is computed from the clock and the fixed origin instead of being added up,
            // so no error builds up however many steps run.
            var t = (float)Time.FixedTime + Phase;
            Body!.MovePosition(Origin + new Vector3(MathF.Sin(t) * 2, 0, 0));
            Body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, t));
        }
    }

    private Rigidbody ball = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        Log.WriteToConsole = false;
        PhysicsWorld.Gravity = new Vector3(0, -50, 0);
        var ground = new SceneObject("ground").AddComponent<MeshCollider>();
        ground.Mesh = Grid(60, 50, 50);
        var bouncy = new PhysicsMaterial(1, 0) { BounceCombine = PhysicsMaterialCombine.Maximum };
        // The fixed seed gives the same layout on every run; reordering the draws below would move
        // the boxes and change what is measured.
        var rng = new Random(3);
        for (var i = 0; i < 20; i++)
        {
            var o = new SceneObject("static");
            // Four walls round the hole, the rest scattered inside.
            var (p, s) = i switch
            {
                0 => (new Vector3(0, 1, 30), new Vector3(60, 2, 1)),
                1 => (new Vector3(0, 1, -30), new Vector3(60, 2, 1)),
                2 => (new Vector3(30, 1, 0), new Vector3(1, 2, 60)),
                3 => (new Vector3(-30, 1, 0), new Vector3(1, 2, 60)),
                _ => (new Vector3(rng.Next(-25, 25), 0.5f, rng.Next(-25, 25)), new Vector3(1 + rng.Next(3), 1, 1 + rng.Next(3))),
            };
            o.Transform.Position = p;
            var box = o.AddComponent<BoxCollider>();
            box.Size = s;
            box.Material = bouncy;
        }
        for (var i = 0; i < 5; i++)
        {
            var o = new SceneObject("mover");
            // Centres stand 10 apart. A mover swings 2 to each side and its turning box reaches
            // about 1.52 from its centre, 3.52 in all, so neighbours never touch.
            var origin = new Vector3(-20 + i * 10, 0.5f, 10);
            o.Transform.Position = origin;
            o.AddComponent<BoxCollider>().Size = new Vector3(3, 1, 0.5f);
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            var m = o.AddComponent<Mover>();
            // These must be set before the first tick, since PhysicsStep uses Body without a null
            // check.
            m.Body = rb;
            m.Origin = origin;
            m.Phase = i;
        }
        var b = new SceneObject("ball");
        b.Transform.Position = new Vector3(0.3f, 0.5f, 0.2f);
        var sphere = b.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.Material = new PhysicsMaterial(0.5f, 0) { FrictionCombine = PhysicsMaterialCombine.Minimum };
        ball = b.AddComponent<Rigidbody>();
        ball.FreezeRotation = true;
        ball.Interpolate = true;
        ball.CollisionDetection = CollisionDetection.ContinuousDynamic;
        ball.Velocity = new Vector3(23, 0, 31);
        // Ten steps run here so that the first contacts and first-use costs fall outside the
        // measurement.
        for (var i = 0; i < 10; i++) Engine.Tick(Time.FixedDeltaTime);
    }

    [Benchmark]
    public void Step()
    {
        // Keep the ball rolling at putting speed wherever the walls sent it.
        var v = ball.Velocity;
        // The limit is squared: 100 means a speed of 10, and the restart gives about 38.6 across
        // the ground. The vertical part is kept so that a fall or bounce in progress goes on.
        if (v.LengthSquared() < 100) ball.Velocity = new Vector3(23, v.Y, 31);
        Engine.Tick(Time.FixedDeltaTime);
    }

    private static Mesh Grid(float size, int cellsX, int cellsZ)
    {
        var verts = new List<Vector3>();
        for (var j = 0; j <= cellsZ; j++)
            for (var i = 0; i <= cellsX; i++)
                verts.Add(new Vector3(-size / 2 + size * i / cellsX, 0, -size / 2 + size * j / cellsZ));
        var idx = new List<int>();
        for (var j = 0; j < cellsZ; j++)
            for (var i = 0; i < cellsX; i++)
            {
                // Vertices lie in rows of cellsX + 1. With 50 cells a row, cell 0 gives triangles
                // 0, 51, 1 and 1, 51, 52, both wound so that their right-handed normal points up.
                var a = j * (cellsX + 1) + i;
                idx.AddRange([a, a + cellsX + 1, a + 1, a + 1, a + cellsX + 1, a + cellsX + 2]);
            }
        return new Mesh { Name = "hole", Vertices = verts.ToArray(), Indices = idx.ToArray() };
    }
}
