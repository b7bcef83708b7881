using System.Diagnostics;
using System.Numerics;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Testing;

namespace RiziVari.Bench;

/// <summary>
/// One physics step (the components' rules, the engine's step and its contact callbacks; not the frame)
/// on every hole scene: the game's ball against the bare engine (the same body and
/// colliders with the ball's own rules switched off), in alternating blocks within one process, so
/// both meet the same machine state. Prints each hole's medians and their ratio.
/// Run: DOTNET_TieredCompilation=0 dotnet run -c Release --project bench/RiziVari.Bench -- holes [SCENE...]
/// (without the variable the runtime keeps recompiling hot code for the first minute, which skews the
/// first holes' figures).
/// </summary>
public static class HoleStepBench
{
    private const int Blocks = 12;
    private const int StepsPerBlock = 500;
    private const int StepsPerShot = 120;

    /// <summary>Every hole scene of the build's table that exists, and the props hole.</summary>
    public static string[] Holes
    {
        get
        {
            ContentDatabase.Install();
            var holes = BuildScenes.activeLevels.Select(BuildScenes.SceneName).Where(ContentDatabase.SceneExists).ToList();
            holes.Add("TestProps");
            return holes.ToArray();
        }
    }

    /// <summary>A fresh engine for every block, so no block inherits another's objects.</summary>
    internal static void Setup()
    {
        Engine.Reset();
        Log.WriteToConsole = false;
        AppData.SetRoot(Path.Combine(Path.GetTempPath(), "rizivari-bench-holes"));
        Layers.Reset();
        GolfLayers.Define();
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(BallPhysics).Assembly);
        // The physics step alone: from the frame's start (starts aside, none are pending here) to the end
        // of the engine's step with its contact callbacks; the world subscribes first, so this runs after.
        Engine.FrameBegin -= MarkStart;
        Engine.FrameBegin += MarkStart;
        Engine.PhysicsEngineStep -= MarkEnd;
        Engine.PhysicsEngineStep += MarkEnd;
    }

    private static long stepStart, stepEnd;

    private static void MarkStart() => stepStart = Stopwatch.GetTimestamp();

    private static void MarkEnd(double dt) => stepEnd = Stopwatch.GetTimestamp();

    public static int Run(string[] scenes)
    {
        if (scenes.Length == 0) scenes = Holes;
        Console.WriteLine($"{"hole",-14} {"bare us",9} {"ball us",9} {"ratio",7}");
        var worst = 0.0;
        // The runtime settles its compiled code over the first seconds: one untimed pass over every hole.
        for (var i = 0; i < 2; i++)
            foreach (var scene in scenes)
            {
                Block(scene, true, StepsPerBlock, null);
                Block(scene, false, StepsPerBlock, null);
            }
        foreach (var scene in scenes)
        {
            var bare = new List<double>();
            var game = new List<double>();
            // Warm both paths once before timing.
            Block(scene, true, 100, null);
            Block(scene, false, 100, null);
            for (var b = 0; b < Blocks; b++)
            {
                Block(scene, true, StepsPerBlock, game);
                Block(scene, false, StepsPerBlock, bare);
            }
            var mb = Median(bare);
            var mg = Median(game);
            worst = Math.Max(worst, mg / mb);
            Console.WriteLine($"{scene,-14} {mb,9:F1} {mg,9:F1} {mg / mb,7:F2}");
        }
        Console.WriteLine($"worst ratio {worst:F2}");
        return 0;
    }

    /// <summary>Loads the hole and times steps of one ball shot from the tee in turning directions.</summary>
    private static void Block(string scene, bool withRules, int steps, List<double>? into)
    {
        Setup();
        var run = HoleRun.Start(scene);
        var ball = run.Ball;
        var body = ball.body!;
        if (!withRules)
        {
            ball.Enabled = false;
            body.IsKinematic = false;
            body.CollisionDetection = CollisionDetection.ContinuousDynamic;
        }
        var heading = 0f;
        var sinceShot = StepsPerShot;
        for (var i = 0; i < steps; i++)
        {
            var moving = withRules ? ball.IsDynamicallySimulating : body.Velocity.LengthSquared() > 0.25f;
            if (sinceShot >= StepsPerShot || !moving)
            {
                // Golden-angle turns spread the shots over the hole; the speed of a firm putt.
                heading += 2.39996f;
                var v = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * 18f;
                if (withRules)
                {
                    ball.Spawn(run.TeePoint);
                    ball.Impulse(run.TeePoint, v);
                }
                else
                {
                    body.Position = run.TeePoint;
                    body.Velocity = v;
                }
                sinceShot = 0;
            }
            Engine.Tick(Time.FixedDeltaTime);
            sinceShot++;
            into?.Add((stepEnd - stepStart) * 1e6 / Stopwatch.Frequency);
        }
    }

    private static double Median(List<double> xs)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? 0 : a[a.Length / 2];
    }
}
