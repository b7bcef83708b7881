using System.Numerics;
using RiziVari.Game.Golf;
using RiziVari.Game.Tests.Games;
using RiziVari.Runtime;

namespace RiziVari.Game.Tests.Golf;

/// <summary>Turns recorded on a hole opened through the hub, replayed by the replay controller in another runtime.</summary>
public class ReplayTests : GolfTest
{
    public static TheoryData<string> Holes()
    {
        var data = new TheoryData<string>();
        foreach (var path in BuildScenes.activeLevels)
        {
            var name = BuildScenes.SceneName(path);
            if (name.StartsWith("RiziVari_", StringComparison.Ordinal) && ContentDatabase.SceneExists(name)) data.Add(name);
        }
        data.Add("TestProps");
        return data;
    }

    private static Vector3 Tee() => SceneObject.FindFirst<StartPad>()!.Transform.Position + new Vector3(0, HoleRun.TeeHeight, 0);

    private static Vector3 TowardsCup(Vector3 ball)
    {
        var toCup = SceneObject.FindFirst<Hole>()!.Transform.Position - ball;
        toCup.Y = 0;
        return Vector3.Normalize(toCup) * MathF.Min(26f, 3f + toCup.Length() * 0.9f);
    }

    /// <summary>
    /// Plays a turn of several putts under the test-level controller at 60 frames a second, with the
    /// idle time a player takes before each, and returns the game record as it travels: in its envelope.
    /// </summary>
    private static (string envelope, List<HoleKeyframe> keyframes) Record(string hole, int putts)
    {
        SceneManager.LoadScene(hole);
        var host = new HeadlessHost(1.0 / 60);
        var controller = TestLevelController.Begin(hole);
        Assert.True(host.RunUntil(() => TurnController.IsTakingTurn, 600), "the level zoom ends and the turn begins");
        var turn = controller.CurrentTurn!;
        var ball = controller.Ball!;
        host.Run(37);
        ball.Spawn(Tee());
        var first = true;
        for (var i = 0; i < putts && !turn.Complete; i++)
        {
            Assert.True(host.RunUntil(() => ball.AtRest || turn.Complete, 6000), "the ball never settled:\n" + string.Join("\n", turn.keyframes));
            if (turn.Complete) break;
            host.Run(150);
            // A soft first putt, so the turn takes several.
            ball.Putt(first ? TowardsCup(ball.Position) * 0.45f : TowardsCup(ball.Position));
            first = false;
            host.Run(2);
        }
        Assert.True(host.RunUntil(() => turn.Complete || ball.AtRest, 6000));
        host.Run(5);
        return (SavableData<RiziVariGame>.SaveToJson(controller.Game), turn.keyframes.ToList());
    }

    private void FreshRuntime()
    {
        Engine.Reset();
        Layers.Reset();
        GolfLayers.Define();
        ContentDatabase.Install();
    }

    /// <summary>Re-enacting an event the ball made by itself records it twice, identically: those fold into one.</summary>
    private static List<HoleKeyframe> Folded(IEnumerable<HoleKeyframe> keyframes)
    {
        var list = new List<HoleKeyframe>();
        foreach (var k in keyframes)
            if (list.Count == 0 || !list[^1].SameAs(k)) list.Add(k);
        return list;
    }

    [Theory]
    [MemberData(nameof(Holes))]
    public void A_recorded_multi_putt_turn_replays_every_keyframe_in_a_fresh_runtime_at_another_frame_rate(string hole)
    {
        var (envelope, recorded) = Record(hole, 4);
        Assert.True(recorded.Count(k => k.KeyframeType == KeyframeType.Putt) >= 2, string.Join("\n", recorded));

        FreshRuntime();
        RiziVariGame? game = null;
        Assert.Equal(EnvelopeCheck.Valid, SavableData<RiziVariGame>.LoadFromJson(envelope, g => game = g));
        new SceneObject("Game Flow").AddComponent<CommonController>();
        CommonController.SetCurrentController(new RecordingController());
        var host = new HeadlessHost(1.0 / 30);
        var fastForwarded = false;
        ReplayGameController.StartReplay(game!);
        Assert.True(host.RunUntil(() =>
        {
            fastForwarded |= Time.TimeScale == ReplayGameController.FastForwardSpeed;
            return ReplayGameController.CurrentGame is null;
        }, 20000), "the replay never ended");

        var ball = SceneObject.FindFirst<BallPhysics>()!;
        var replayed = Folded(ball.Keyframes);
        Assert.Equal(recorded.Select(k => k.ToString()), replayed.Select(k => k.ToString()));
        Assert.True(fastForwarded, "the idle time before the putts was not fast-forwarded");
        Assert.Equal(1, Time.TimeScale);
        Assert.False(ReplayController.IsReplay);
        // It ends where the recording ended.
        var last = recorded[^1];
        if (last.KeyframeType == KeyframeType.EnterHole) Assert.True(ball.InHole);
        else Assert.True(Vector3.Distance(last.ballKeyframe.Point, ball.Position) < 0.02f, $"{ball.Position} vs {last}");
    }
}
