using RiziVari.TestSupport;
using System.Numerics;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Tests.Golf;

public class RecordAndReplayTests : GolfTest
{
    private static readonly Vector3 Cup = new(0, 0, 31);

    /// <summary>The speed that rolls a ball the distance on the green and arrives with the given speed.</summary>
    private static float SpeedFor(float distance, float arrival) => MathF.Sqrt(arrival * arrival + 2 * 5 * distance);

    private static Func<Vector3, Vector3> Towards(Vector3 target, float arrival) => p =>
    {
        var d = new Vector3(target.X - p.X, 0, target.Z - p.Z);
        return Vector3.Normalize(d) * SpeedFor(d.Length(), arrival);
    };

    /// <summary>At the cup, hard enough to skim across the water when it lies between.</summary>
    private static Vector3 AtCup(Vector3 p) => Towards(Cup, p.Z < 26 ? 14 : 2)(p);

    /// <summary>Straight on to the water, too fast to stop on it.</summary>
    private static Vector3 IntoWater(Vector3 p) => Towards(new Vector3(p.X, 0, 21.5f), 7)(p);

    /// <summary>Bank off the right wall, into the sand, into the water (lost and respawned), then at the cup until it drops.</summary>
    private static readonly Func<Vector3, Vector3>[] Shots =
    [
        _ => new Vector3(9, 0, 12),
        Towards(new Vector3(4, 0, 0), 4),
        IntoWater,
        IntoWater,
        AtCup,
        AtCup,
        AtCup,
        AtCup,
        AtCup,
    ];

    private static (List<HoleKeyframe> keyframes, HoleState state) Record(double frameDelta)
    {
        LoadHole();
        var ball = NewBall();
        var script = new SceneObject("Player").AddComponent<ShotScript>();
        script.ball = ball;
        script.tee = TeePoint;
        script.shots.AddRange(Shots);
        for (var i = 0; i < 20000 && !script.done; i++) Engine.Tick(frameDelta);
        Assert.True(script.done, "the recorded turn did not finish");
        return (ball.Keyframes.ToList(), HoleState.CopyFrom(HoleStateManager.GetHoleState()));
    }

    [Fact]
    public void A_replayed_turn_makes_every_keyframe_of_the_recording_on_a_fresh_ball_in_a_fresh_scene()
    {
        var (recorded, recordedState) = Record(1.0 / 60);
        var types = recorded.Select(k => k.KeyframeType).ToList();
        // The turn met what it was meant to meet.
        Assert.True(types.Count(t => t == KeyframeType.Putt) >= 5, string.Join("\n", recorded));
        Assert.True(types.Contains(KeyframeType.Death), "the ball was not lost in the water:\n" + string.Join("\n", recorded));
        Assert.True(KeyframeType.EnterHole == types[^1], "the turn did not end in the cup:\n" + string.Join("\n", recorded));
        Assert.True(types.Count(t => t == KeyframeType.Spawn) >= 2, "the ball lost in the water came back");

        // The record travels as text to another device, which runs at another frame rate.
        var json = ShotRecord.Write(recorded);
        GameBoot.GolfRuntime();
        var received = ShotRecord.Read(json);
        LoadHole();
        var ball = NewBall();
        var replay = new SceneObject("Replay").AddComponent<TestReplay>();
        replay.ball = ball;
        replay.keyframes = received;
        for (var i = 0; i < 20000 && !replay.done; i++) Engine.Tick(1.0 / 30);
        Assert.True(replay.done, "the replay did not finish");
        StepUntil(() => !ball.InMotion);

        // Every event the physics makes (rest, cup, loss) happened on the replaying ball by itself.
        Assert.Empty(replay.missedByPhysics);
        // Re-enacting an event the ball already made records it a second time: identical, so fold those.
        var replayed = new List<HoleKeyframe>();
        foreach (var k in ball.Keyframes)
            if (replayed.Count == 0 || !replayed[^1].SameAs(k)) replayed.Add(k);
        Assert.Equal(recorded.Select(k => k.ToString()), replayed.Select(k => k.ToString()));
        for (var i = 0; i < recorded.Count; i++) Assert.True(recorded[i].SameAs(replayed[i]), $"keyframe {i}: {recorded[i]} vs {replayed[i]}");

        var state = HoleStateManager.GetHoleState();
        Assert.Equal(recordedState.strokeCount, state.strokeCount);
        Assert.Equal(recordedState.collectedTokenIds, state.collectedTokenIds);
    }

    [Fact]
    public void The_same_turn_recorded_at_two_frame_rates_gives_the_same_keyframes_apart_from_when_the_player_acted()
    {
        var (at60, _) = Record(1.0 / 60);
        GameBoot.GolfRuntime();
        var (at25, _) = Record(1.0 / 25);
        Assert.Equal(at60.Select(k => k.KeyframeType), at25.Select(k => k.KeyframeType));
        for (var i = 0; i < at60.Count; i++)
            Assert.Equal(string.Join(",", at60[i].ballKeyframe.points), string.Join(",", at25[i].ballKeyframe.points));
    }
}
