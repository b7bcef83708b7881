using RiziVari.TestSupport;
using System.Numerics;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Testing;
using RiziVari.Game.Tests.Games;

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
        AfterAPhysicsStep(host, () => ball.Spawn(Tee()));
        var first = true;
        for (var i = 0; i < putts && !turn.Complete; i++)
        {
            Assert.True(host.RunUntil(() => ball.AtRest || turn.Complete, 6000), "the ball never settled:\n" + string.Join("\n", turn.keyframes));
            if (turn.Complete) break;
            host.Run(150);
            // A soft first putt, so the turn takes several.
            var soft = first;
            AfterAPhysicsStep(host, () => ball.Putt(soft ? TowardsCup(ball.Position) * 0.45f : TowardsCup(ball.Position)));
            first = false;
            host.Run(2);
        }
        Assert.True(host.RunUntil(() => turn.Complete || ball.AtRest, 6000));
        host.Run(5);
        return (SavableData<RiziVariGame>.SaveToJson(controller.Game), turn.keyframes.ToList());
    }

    /// <summary>As the turn controller places and putts the ball: right after a physics step, not between frames.</summary>
    private static void AfterAPhysicsStep(HeadlessHost host, Action act)
    {
        static System.Collections.IEnumerator Routine(Action act)
        {
            yield return WaitPhysicsStep.Instance;
            act();
        }
        var routine = CommonController.StartRoutineStatic(Routine(act));
        Assert.True(host.RunUntil(() => routine.IsDone, 10));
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

        GameBoot.GolfRuntime();
        RiziVariGame? game = null;
        Assert.Equal(EnvelopeCheck.Valid, SavableData<RiziVariGame>.LoadFromJson(envelope, g => game = g));
        new SceneObject("Game Flow").AddComponent<CommonController>();
        CommonController.SetCurrentController(new RecordingController());
        var host = new HeadlessHost(1.0 / 30);
        var started = Time.GameTime;
        ReplayGameController.StartReplay(game!);
        Assert.True(host.RunUntil(() => ReplayGameController.CurrentGame is null, 20000), "the replay never ended");
        var watched = Time.GameTime - started;

        var ball = SceneObject.FindFirst<BallPhysics>()!;
        var replayed = Folded(ball.Keyframes);
        Assert.Equal(recorded.Select(k => k.ToString()), replayed.Select(k => k.ToString()));
        // The player aimed 2.5 s before each putt after the first rest; of that the replay plays about the last second
        // (at least a second less each time, even at triple speed), plus its load and the pause at its end.
        var aims = recorded.Count(k => k.KeyframeType == KeyframeType.Putt) - 1;
        Assert.True(watched < recorded[^1].TimestampSeconds - aims * 1.0 + 1.5, $"watched {watched:F2} s of a {recorded[^1].TimestampSeconds:F2} s turn with {aims} aims");
        Assert.Equal(1, Time.TimeScale);
        Assert.False(ReplayController.IsReplay);
        // It ends where the recording ended.
        var last = recorded[^1];
        if (last.KeyframeType == KeyframeType.EnterHole) Assert.True(ball.InHole);
        else Assert.True(Vector3.Distance(last.ballKeyframe.Point, ball.Position) < 0.02f, $"{ball.Position} vs {last}");
    }

    private static Turn TurnOf(params HoleKeyframe[] keyframes)
    {
        var game = new RiziVariGame();
        game.course.Add(TestHole);
        game.playerIds.Add("");
        var turn = new Turn(game, 0, 0, 8);
        turn.keyframes.AddRange(keyframes);
        game.turns.Add(turn);
        return turn;
    }

    private static KeyframeVector3 At(System.Numerics.Vector3 v) => new(v);

    private (BallPhysics ball, Routine replay) StartTurnReplay(Turn turn, bool looseCrateSliding = false)
    {
        LoadHole();
        if (looseCrateSliding) SlidingCrate();
        new SceneObject("Game Flow").AddComponent<CommonController>();
        var ball = NewBall();
        ball.SceneObject.SetActive(false);
        return (ball, CommonController.StartRoutineStatic(ReplayController.ReplayTurn(turn, ball.SceneObject, 3)));
    }

    /// <summary>A loose body drifting above the course, far from the ball, that never comes to rest.</summary>
    private static void SlidingCrate()
    {
        var crate = new SceneObject("Loose crate");
        crate.Transform.Position = new Vector3(40, 30, 40);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0.5f, 0, 0);
    }

    public static TheoryData<string, bool, int, int> IdleWaits => new()
    {
        // what stays still before the first keyframe, 10 s into the hole; frames at 60 a second
        // Nothing on the course can move: only the last second plays, as recorded.
        { "nothing moves", false, 59, 64 },
        // A loose crate still slides: nine seconds at triple speed and the last one at normal speed.
        { "a crate slides", true, 235, 250 },
    };

    [Theory]
    [MemberData(nameof(IdleWaits))]
    public void Idle_time_before_a_keyframe_is_cut_short_and_its_last_second_plays_at_normal_speed(string what, bool crateSliding, int minFrames, int maxFrames)
    {
        var (ball, replay) = StartTurnReplay(TurnOf(HoleKeyframe.FromValues(KeyframeType.Spawn, 1000, point: At(TeePoint))), crateSliding);
        var host = new HeadlessHost(1.0 / 60);
        var frames = 0;
        var lastSecondAtSpeed = false;
        while (!replay.IsDone && frames < 2000)
        {
            if (TimeController.HoleTime > 9.05 && Time.TimeScale != 1) lastSecondAtSpeed = true;
            host.Run(1);
            frames++;
        }
        Assert.True(frames >= minFrames && frames <= maxFrames, $"{what}: {frames} frames");
        Assert.False(lastSecondAtSpeed, what);
        Assert.True(ball.Spawned);
        // The keyframe set the clock to its time; the rest of that frame follows it.
        Assert.InRange(TimeController.HoleTime, 10.0, 10.02);
        Assert.False(ReplayController.IsReplay);
    }

    [Fact]
    public void A_long_wait_before_the_first_putt_replays_in_a_moment()
    {
        // As stored by a turn whose hole clock ran for minutes before the ball was placed.
        var turn = TurnOf(
            HoleKeyframe.FromValues(KeyframeType.Spawn, 33396, point: At(TeePoint)),
            HoleKeyframe.FromValues(KeyframeType.Putt, 45491, point: At(TeePoint), velocity: At(new Vector3(0, 0, 5))));
        var (ball, replay) = StartTurnReplay(turn);
        var host = new HeadlessHost(1.0 / 60);
        Assert.True(host.RunUntil(() => replay.IsDone, 60 * 5), $"still replaying at hole time {TimeController.HoleTime:F1}");
        Assert.Equal(2, ball.Keyframes.Count(k => k.KeyframeType is KeyframeType.Spawn or KeyframeType.Putt));
    }

    [Fact]
    public void A_skip_leaves_the_rest_unapplied_and_ends_the_replay_at_normal_speed()
    {
        var turn = TurnOf(
            HoleKeyframe.FromValues(KeyframeType.Spawn, 50, point: At(TeePoint)),
            HoleKeyframe.FromValues(KeyframeType.Putt, 100, point: At(TeePoint), velocity: At(new System.Numerics.Vector3(0, 0, 5))),
            HoleKeyframe.FromValues(KeyframeType.AtRest, 5000, point: At(new System.Numerics.Vector3(0, 0.5f, 20))));
        var (ball, replay) = StartTurnReplay(turn);
        var host = new HeadlessHost(1.0 / 60);
        Assert.True(host.RunUntil(() => ball.InMotion, 300));
        Assert.True(ReplayController.IsReplay);
        ReplayController.SkipReplay();
        host.Run(2);
        Assert.True(replay.IsDone);
        Assert.True(ReplayController.WasSkipped);
        Assert.False(ReplayController.IsReplay);
        Assert.Equal(1, Time.TimeScale);
        Assert.DoesNotContain(ball.Keyframes, k => k.KeyframeType == KeyframeType.AtRest && k.time == 5000);
    }

    [Fact]
    public void A_replay_cut_off_by_a_flow_change_gives_the_live_game_its_time_scale_and_clears_the_replay_flag()
    {
        var turn = TurnOf(
            HoleKeyframe.FromValues(KeyframeType.Spawn, 50, point: At(TeePoint)),
            HoleKeyframe.FromValues(KeyframeType.AtRest, 5000, point: At(TeePoint)));
        var (ball, replay) = StartTurnReplay(turn, looseCrateSliding: true);
        var host = new HeadlessHost(1.0 / 60);
        // Cut off while it fast-forwards the idle stretch before the second keyframe.
        Assert.True(host.RunUntil(() => ball.Spawned && Time.TimeScale == 3, 300), "the replay never fast-forwarded");
        Assert.True(ReplayController.IsReplay);
        CommonController.StopAllRoutinesStatic();
        Assert.True(replay.IsDone);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(ReplayController.IsReplay);
        // Nothing of it is left behind: the ball's own events no longer end shots for the replay.
        var shotEnds = 0;
        void Counted() => shotEnds++;
        TurnController.onShotEnd += Counted;
        try
        {
            ball.Rest(TeePoint);
        }
        finally
        {
            TurnController.onShotEnd -= Counted;
        }
        Assert.Equal(0, shotEnds);
        host.Run(30);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void A_turn_without_keyframes_ends_after_one_physics_step()
    {
        var (_, replay) = StartTurnReplay(TurnOf());
        Assert.True(ReplayController.IsReplay);
        Steps(1);
        Assert.True(replay.IsDone);
        Assert.False(ReplayController.IsReplay);
    }

    public static TheoryData<string, string> BadRecords() => new()
    {
        { "truncated", "{\"data\":{\"gameId\":\"g\",\"course\":[\"TestHole\"],\"turns\":[{\"holeIndex\":0,\"keyframes\":[{\"time\":" },
        { "wrong type", "{\"data\":{\"gameId\":\"g\",\"course\":[\"TestHole\"],\"playerIds\":[\"\"],\"turns\":[{\"holeIndex\":\"first\"}]},\"jsum\":0}" },
        { "not a record", "[1,2,3]" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void An_unreadable_record_from_outside_is_refused_and_nothing_is_replayed(string what, string json)
    {
        var error = "";
        RiziVariGame? game = null;
        Assert.Equal(EnvelopeCheck.Unreadable, SavableData<RiziVariGame>.LoadFromJson(json, g => game = g, e => error = e));
        Assert.Null(game);
        Assert.Equal(json, error);
        Assert.Contains("Unreadable envelope", SupportLog);
        Logged.Clear();
        _ = what;
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(100, 2_000_000_000)]
    public void A_record_with_values_out_of_range_is_refused_with_its_reason_and_the_game_goes_on_to_its_scorecard(int time, int x)
    {
        var game = TurnOf(
            HoleKeyframe.FromValues(KeyframeType.Spawn, 50, point: At(TeePoint)),
            HoleKeyframe.FromValues(KeyframeType.Putt, time, point: new KeyframeVector3 { x = x }, velocity: At(System.Numerics.Vector3.UnitZ))).Game!;
        // Completed in the record, so the scorecard offers it.
        game.turns[0].keyframes.Add(HoleKeyframe.FromValues(KeyframeType.EnterHole, 900, point: At(TeePoint)));
        var envelope = SavableData<RiziVariGame>.SaveToJson(game);
        RiziVariGame? received = null;
        SavableData<RiziVariGame>.LoadFromJson(envelope, g => received = g);

        new SceneObject("Game Flow").AddComponent<CommonController>();
        var mode = new RecordingController();
        CommonController.SetCurrentController(mode);
        SceneObject.Instantiate(ContentDatabase.LoadTemplate("PopupRoot")).KeepAcrossSceneLoads();
        ReplayGameController.StartReplay(received!, 0, 0);
        var host = new HeadlessHost(1.0 / 60);
        Assert.True(host.RunUntil(() => ReplayGameController.CurrentGame is null, 600));
        Assert.StartsWith("keyframe 1:", ReplayController.RefusedReason);
        Assert.Contains("Replay refused: keyframe 1", SupportLog);
        Assert.True(PopupManager.IsShowingPopup(), "the player is told");
        Assert.Equal(["ShowScorecard"], mode.calls);
        Assert.False(ReplayController.IsReplay);
        Assert.DoesNotContain(SceneObject.FindFirst<BallPhysics>(includeInactive: true)!.Keyframes, k => k.KeyframeType == KeyframeType.Spawn);
        Logged.Clear();
    }
}
