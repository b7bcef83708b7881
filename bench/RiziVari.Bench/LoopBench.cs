using System.Collections;
using BenchmarkDotNet.Attributes;

namespace RiziVari.Bench;

/// <summary>
/// One frame of the loop with 1,000 active components that each have frame and physics-step
/// callbacks (one physics step per frame), and a case where each also runs a routine.
/// Divide the mean by 1,000 for the cost per component per frame.
/// </summary>
[MemoryDiagnoser]
public class LoopBench
{
    public const int Components = 1000;

    private sealed class Worker : Behaviour
    {
        public float value;

        protected override void PhysicsStep() => value += 1f;

        protected override void Frame() => value *= 0.5f;
    }

    private sealed class RoutineWorker : Behaviour
    {
        public int ticks;

        public IEnumerator Loop()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Params(false, true)]
    public bool WithRoutines;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        Log.WriteToConsole = false;
        for (var i = 0; i < Components; i++)
        {
            var o = new SceneObject("w" + i);
            o.AddComponent<Worker>();
            if (WithRoutines)
            {
                var r = o.AddComponent<RoutineWorker>();
                r.StartRoutine(r.Loop());
            }
        }
        Engine.Tick(0.01);
    }

    [Benchmark]
    public void Frame() => Engine.Tick(0.01);

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();
}
