/*
 * Plays 1,500 steps of shots on a freshly set up hole and keeps the ball's position and velocity
 * after each step that leaves it simulating. Run then hands those states to Measure once per
 * query. The replay meets the world as the last step left it, so colliders do not move between the
 * recorded states.
 */
using System.Diagnostics;
using System.Numerics;
using RiziVari.Game.Testing;

namespace RiziVari.Bench;

/// <summary>
/// Where the game ball's step time goes: records the ball's states over a run of shots on a hole, then
/// times each of the ball's queries replayed over those states.
/// Run: DOTNET_TieredCompilation=0 dotnet run -c Release --project bench/RiziVari.Bench -- holeprofile [SCENE...]
/// </summary>
public static class HoleStepProfile
{
    private static float radius;

    public static int Run(string[] scenes)
    {
        if (scenes.Length == 0) scenes = ["RiziVari_6", "RiziVari_8", "RiziVari_10"];
        foreach (var scene in scenes)
        {
            HoleStepBench.Setup();
            var run = HoleRun.Start(scene);
            var ball = run.Ball;
            var states = new List<(Vector3 P, Vector3 V)>();
            var heading = 0f;
            // Starting at the limit makes the first pass shoot, so the ball is in play before the
            // first step.
            var sinceShot = 120;
            for (var i = 0; i < 1500; i++)
            {
                if (sinceShot >= 120 || !ball.IsDynamicallySimulating)
                {
                    heading += 2.39996f;
                    ball.Spawn(run.TeePoint);
                    ball.Impulse(run.TeePoint, new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * 18f);
                    sinceShot = 0;
                }
                Engine.Tick(global::RiziVari.Runtime.Loop.Time.FixedDeltaTime);
                sinceShot++;
                if (ball.IsDynamicallySimulating) states.Add((ball.Position, ball.Velocity));
            }
            var s = ball.settings!;
            var r = ball.Radius;
            var up = ball.up;
            var dt = (float)global::RiziVari.Runtime.Loop.Time.FixedDeltaTime;
            var mask = s.groundLayers | s.waterLayers | s.frictionLayers;
            Console.WriteLine($"{scene}: {states.Count} states, colliders {PhysicsWorld.Colliders.Count}");
            Measure("sync", states, _ => PhysicsWorld.Sync());
            // The sweep starts 0.95 r above the centre and runs r plus one step's vertical travel,
            // so it ends 0.05 r plus that travel below the centre.
            Measure("probe", states, x => PhysicsWorld.SphereCastAll(x.P + up * r * 0.95f, r, -up, r + MathF.Abs(x.V.Y * dt), mask, QueryTriggers.Ignore));
            Measure("hybrid", states, x => PhysicsWorld.SphereCast(x.P, r, Vector3.Normalize(x.V), out _, x.V.Length() * 5f * dt, s.hybridLayers, QueryTriggers.Ignore));
            // The half-radius sphere's centre moves one step's travel d plus r / 2, so its leading
            // edge ends at d + r, where the full ball's front would be.
            Measure("triggers", states, x => PhysicsWorld.SphereCastAll(x.P, r * 0.5f, Vector3.Normalize(x.V), x.V.Length() * dt + r * 0.5f, ball.triggersMask, QueryTriggers.Collide));
            // Adding to a static field gives the read a lasting effect, so it is not dropped as
            // unused work.
            Measure("radius", states, _ => radius += ball.Radius);
        }
        return 0;
    }

    /// <summary>
    /// Makes one untimed pass, then seven timed ones. Index 3 of the sorted runs is their median,
    /// so the two numbers must change together.
    /// </summary>
    private static void Measure(string what, List<(Vector3 P, Vector3 V)> states, Action<(Vector3 P, Vector3 V)> call)
    {
        foreach (var x in states) call(x);
        var runs = new List<double>();
        for (var k = 0; k < 7; k++)
        {
            var t0 = Stopwatch.GetTimestamp();
            foreach (var x in states) call(x);
            runs.Add((Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / states.Count);
        }
        runs.Sort();
        Console.WriteLine($"  {what,-10} {runs[3],7:F2} us/call");
    }
}
