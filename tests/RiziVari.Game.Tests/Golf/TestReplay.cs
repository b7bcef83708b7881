using System.Collections;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Tests.Golf;

/// <summary>
/// Re-enacts a recorded turn on a ball at the recorded hole times, fast-forwarding idle stretches, and
/// notes every event the ball should have made by itself but did not make identically.
/// </summary>
public sealed class TestReplay : Behaviour
{
    public BallPhysics? ball;
    public List<HoleKeyframe> keyframes = new();
    public double fastForward = 3;
    public bool done;
    public readonly List<string> missedByPhysics = new();

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var b = ball!;
        Time.TimeScale = 1;
        ReplayController.IsReplay = true;
        yield return WaitPhysicsStep.Instance;
        foreach (var k in keyframes)
        {
            while (HoleKeyframe.QuantiseTime(TimeController.HoleTime) < k.time)
            {
                Time.TimeScale = !b.InMotion && k.TimestampSeconds - TimeController.HoleTime > 1 ? fastForward : 1;
                yield return WaitPhysicsStep.Instance;
            }
            Time.TimeScale = 1;
            if (k.KeyframeType is KeyframeType.AtRest or KeyframeType.EnterHole or KeyframeType.Death)
            {
                var last = b.Keyframes.Count > 0 ? b.Keyframes[^1] : null;
                if (!k.SameAs(last)) missedByPhysics.Add($"{k} (ball had {last})");
            }
            k.SetState(b);
        }
        Time.TimeScale = 1;
        ReplayController.IsReplay = false;
        done = true;
    }
}
