using System.Numerics;
using RiziVari.Game.Golf;
using RiziVari.Runtime;

namespace RiziVari.Game.Tests.Golf;

public class RecordAndReplayTests : GolfTest
{
    /// <summary>Bank off the right wall, into the sand, a soft putt, into the water (lost, respawned), then at the cup.</summary>
    private static readonly Vector3[] Shots =
    [
        new(9, 0, 12),
        new(1, 0, 14),
        new(-1.5f, 0, 3),
        new(-1, 0, 8),
        new(-5.3f, 0, 15.8f),
        new(0, 0, 6),
        new(0, 0, 6),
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

    private void FreshDevice()
    {
        Engine.Reset();
        Layers.Reset();
        GolfLayers.Define();
        ContentDatabase.Install();
    }

    [Fact]
    public void A_replayed_turn_makes_every_keyframe_of_the_recording_on_a_fresh_ball_in_a_fresh_scene()
    {
        var (recorded, recordedState) = Record(1.0 / 60);
        var types = recorded.Select(k => k.KeyframeType).ToList();
        // The turn met what it was meant to meet.
        Assert.True(types.Count(t => t == KeyframeType.Putt) >= 5);
        Assert.Contains(KeyframeType.Death, types);
        Assert.Equal(KeyframeType.EnterHole, types[^1]);
        Assert.True(types.Count(t => t == KeyframeType.Spawn) >= 2, "the ball lost in the water came back");

        // The record travels as text to another device, which runs at another frame rate.
        var json = ShotRecord.Write(recorded);
        FreshDevice();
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
        FreshDevice();
        var (at25, _) = Record(1.0 / 25);
        Assert.Equal(at60.Select(k => k.KeyframeType), at25.Select(k => k.KeyframeType));
        for (var i = 0; i < at60.Count; i++)
            Assert.Equal(string.Join(",", at60[i].ballKeyframe.points), string.Join(",", at25[i].ballKeyframe.points));
    }
}
