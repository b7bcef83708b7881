/*
 * Puts a ball on the test hole through spawn, putt, rest, loss, mulligan and power-ups, and checks
 * the keyframe each event appends, the rounded points it carries and the state the ball is left
 * in. The constructor loads the hole before it makes the ball. Stroke count and hole state live in
 * the static HoleStateManager, not in the ball, so tests read them there. Steps and StepUntil
 * advance the simulation, and the last entry of Keyframes is the latest event.
 */
using System.Numerics;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Tests.Golf;

/// <summary>Each ball event with its keyframe.</summary>
public class BallEventTests : GolfTest
{
    private readonly BallPhysics ball;

    public BallEventTests()
    {
        LoadHole();
        ball = NewBall();
    }

    /// <summary>
    /// Keyframe points print as whole hundredths, so 7.46 reads as 746 and text comparison is
    /// exact.
    /// </summary>
    private static string Points(HoleKeyframe k) => string.Join(" ", k.ballKeyframe.points);

    [Fact]
    public void A_new_ball_waits_unseen_and_still_where_it_was_made_until_it_is_spawned()
    {
        // Made at the template's origin, inside the test hole's ground: nothing may push it out or lose it.
        var made = ball.Position;
        Steps(100);
        Assert.False(ball.IsVisible);
        Assert.True(ball.IsKinematic);
        Assert.False(ball.IsDynamicallySimulating);
        Assert.Equal(made, ball.Position);
        Assert.Empty(ball.Keyframes);

        ball.Spawn(TeePoint);
        Assert.True(ball.IsVisible);
        Assert.Equal(KeyframeType.Spawn, Assert.Single(ball.Keyframes).KeyframeType);
    }

    /// <summary>
    /// The limit itself still counts as soft: 15 plays the soft effect and 15.01 the hard one.
    /// </summary>
    [Theory]
    [InlineData(15f, "Soft")]
    [InlineData(15.01f, "Hard")]
    public void A_putt_above_15_uses_the_hard_stroke_effect(float speed, string effect)
    {
        ball.strokeSoft = SpawnMarker.Effect("Soft");
        ball.strokeHard = SpawnMarker.Effect("Hard");
        var spawned = SpawnMarker.Woken;
        // The list of woken markers is static, so names left from earlier effects are dropped
        // first.
        spawned.Clear();
        ball.Spawn(TeePoint);
        ball.Putt(new Vector3(0, 0, speed));
        Assert.Contains(spawned, n => n.StartsWith(effect));
        Assert.DoesNotContain(spawned, n => n.StartsWith(effect == "Soft" ? "Hard" : "Soft"));
    }

    [Fact]
    public void A_putt_records_putt_then_impulse_with_the_same_rounded_points_and_its_stroke_already_counted()
    {
        // Starts at -1 so that a handler that never ran can't pass for a count. The handler reads
        // the count while the putt keyframe is being raised, which shows that the stroke is added
        // first.
        var strokesAtPutt = -1;
        ball.onAddKeyframe += k => { if (k.KeyframeType == KeyframeType.Putt) strokesAtPutt = HoleStateManager.StrokeCount; };
        ball.Spawn(TeePoint);
        ball.Putt(new Vector3(0.123456f, 0, 7.4567f));
        Assert.Equal([KeyframeType.Spawn, KeyframeType.Putt, KeyframeType.Impulse], Types(ball));
        Assert.Equal(Points(ball.Keyframes[1]), Points(ball.Keyframes[2]));
        // The tee at (0, 0.5, -16) and the velocity are both rounded: 0.123456 becomes 12 and
        // 7.4567 becomes 746.
        Assert.Equal("(0, 50, -1600) (12, 0, 746)", Points(ball.Keyframes[1]));
        Assert.Equal(1, strokesAtPutt);
        // The ball moves with the rounded velocity, not the one passed in, so the recorded putt
        // and the live one start alike.
        Assert.Equal(new Vector3(0.12f, 0, 7.46f), ball.Velocity);
    }

    [Fact]
    public void A_rest_is_stored_in_hundredths_and_the_ball_placed_there()
    {
        ball.Spawn(TeePoint);
        ball.Rest(new Vector3(1.2345f, 0.5f, -3.3333f));
        Assert.Equal("(123, 50, -333)", Points(ball.Keyframes[^1]));
        // The ball itself moves to the rounded point, so it lies exactly where its keyframe says.
        Assert.Equal(new Vector3(1.23f, 0.5f, -3.33f), ball.Position);
    }

    [Fact]
    public void A_rest_records_nothing_while_a_prop_holds_the_ball_or_once_it_is_in_the_cup()
    {
        ball.Spawn(TeePoint);
        // While this is set, a rest leaves the keyframes untouched; it is cleared again so that
        // the next check meets the cup rule alone.
        ball.ExternalController = true;
        ball.Rest(new Vector3(1, 0.5f, 1));
        Assert.Equal([KeyframeType.Spawn], Types(ball));
        ball.ExternalController = false;
        ball.OnEnterHole(new Vector3(0, 0.5f, 31), Vector3.Zero);
        ball.Rest(new Vector3(0, 0.5f, 31));
        Assert.Equal([KeyframeType.Spawn, KeyframeType.EnterHole], Types(ball));
        // Entering the cup shrinks the ball to three quarters of its size.
        Assert.Equal(new Vector3(0.75f), ball.Transform.LocalScale);
    }

    [Fact]
    public void A_rest_on_out_of_bounds_ground_kills_the_ball()
    {
        var pit = new SceneObject("Pit") { Tag = "OutOfBounds", Layer = Layers.NameToLayer("Green") };
        pit.Transform.Position = new Vector3(0, -0.5f, 10);
        // The box reaches from -1.01 to 0.01 in height and from 9 to 11 along z, so the slow ball
        // below starts at its near edge and stops on it.
        pit.AddComponent<BoxCollider>().Size = new Vector3(2, 1.02f, 2);
        ball.Spawn(new Vector3(0, 0.5f, 9));
        Steps(1);
        ball.Impulse(new Vector3(0, 0.5f, 9), new Vector3(0, 0, 1.2f));
        Assert.True(StepUntil(() => !ball.InMotion, 200));
        // The ball stopped, yet the last keyframe is a death and not a rest.
        Assert.Equal(KeyframeType.Death, ball.Keyframes[^1].KeyframeType);
    }

    [Fact]
    public void A_ball_lost_before_any_rest_comes_back_on_the_tee_and_after_a_mulligan_at_its_point()
    {
        ball.Spawn(TeePoint);
        ball.Putt(new Vector3(0, 0, 5));
        Steps(5);
        ball.Death();
        Assert.False(ball.IsVisible);
        // The respawn has a delay: after 100 steps the death is still the last keyframe, and two
        // steps later the spawn has followed. The second loss below therefore waits 102 steps.
        Steps(100);
        Assert.Equal(KeyframeType.Death, ball.Keyframes[^1].KeyframeType);
        Steps(2);
        Assert.Equal(KeyframeType.Spawn, ball.Keyframes[^1].KeyframeType);
        Assert.Equal(KeyframeVector3.Round(TeePoint), ball.Position);

        var mulliganPoint = new Vector3(2, 0.5f, -10);
        HoleStateManager.AddStroke(1);
        // The mulligan point takes the place of the tee as the place to come back to, though the
        // ball has not rested there.
        ball.Mulligan(mulliganPoint);
        ball.Putt(new Vector3(0, 0, 3));
        Steps(3);
        ball.Death();
        Steps(102);
        Assert.Equal(KeyframeVector3.Round(mulliganPoint), ball.Position);
    }

    [Fact]
    public void Without_respawn_a_lost_ball_stays_lost()
    {
        ball.Spawn(TeePoint);
        ball.CanRespawn = false;
        ball.Death();
        // Well past the 102 steps within which a respawn would have come.
        Steps(300);
        Assert.Equal(KeyframeType.Death, ball.Keyframes[^1].KeyframeType);
        Assert.False(ball.IsBallAlive);
    }

    [Fact]
    public void A_mulligan_after_one_putt_goes_back_to_the_putt_point_and_unplaces_the_ball()
    {
        ball.Spawn(TeePoint);
        Steps(1);
        ball.Putt(new Vector3(0, 0, 8));
        Steps(20);
        ball.MulliganAtLastLocation();
        Assert.Equal(KeyframeType.Mulligan, ball.Keyframes[^1].KeyframeType);
        // The mulligan takes back the one stroke that the putt had counted.
        Assert.Equal(0, HoleStateManager.StrokeCount);
        Assert.Equal(KeyframeVector3.Round(TeePoint), ball.Position);
        // The ball has its position back but is not in play, so it has to be spawned again before
        // it shows.
        Assert.False(ball.Spawned);
        Assert.False(ball.IsVisible);
    }

    /// <summary>
    /// The second value is the number of points stored: none where the type says enough, one for a
    /// stop, which keeps the ball's position, and two where a velocity goes with it, as in a boost
    /// or hop.
    /// </summary>
    [Theory]
    [InlineData(KeyframeType.ChipShot, 0)]
    [InlineData(KeyframeType.LongShot, 0)]
    [InlineData(KeyframeType.Magnet, 0)]
    [InlineData(KeyframeType.BigHole, 0)]
    [InlineData(KeyframeType.Stop, 1)]
    [InlineData(KeyframeType.Bomb, 1)]
    [InlineData(KeyframeType.Boost, 2)]
    [InlineData(KeyframeType.Hop, 2)]
    public void Each_power_up_event_records_its_type_with_the_points_it_carries(KeyframeType type, int points)
    {
        ball.Spawn(TeePoint);
        ball.Putt(new Vector3(0, 0, 10));
        Steps(3);
        switch (type)
        {
            case KeyframeType.ChipShot: ball.ChipShot(); break;
            case KeyframeType.LongShot: ball.LongShot(); break;
            case KeyframeType.Magnet: ball.Magnet(); break;
            case KeyframeType.BigHole: ball.BigHole(); break;
            case KeyframeType.Stop: ball.Stop(); break;
            case KeyframeType.Bomb: ball.Bomb(); break;
            case KeyframeType.Boost: ball.Boost(); break;
            case KeyframeType.Hop: ball.Hop(); break;
        }
        Assert.Equal(type, ball.Keyframes[^1].KeyframeType);
        Assert.Equal(points, ball.Keyframes[^1].ballKeyframe.points.Count);
    }

    [Fact]
    public void Boost_adds_20_along_the_motion_and_hop_20_upwards()
    {
        ball.Spawn(TeePoint);
        ball.Putt(new Vector3(0, 0, 10));
        Steps(2);
        var v = ball.Velocity;
        ball.Boost();
        // The expected sum is rounded as the keyframe rounds it: a speed near 10 along z becomes
        // about 30 in the same direction.
        Assert.Equal(KeyframeVector3.Round(v + Vector3.Normalize(v) * 20).ToString(), ball.Keyframes[^1].ballKeyframe.Velocity.ToString());
        ball.Hop();
        // The keyframe before the hop is the boost, so the hop adds to the boosted velocity. Two
        // decimals are compared because points hold hundredths.
        Assert.Equal(ball.Keyframes[^2].ballKeyframe.Velocity.Y + 20, ball.Keyframes[^1].ballKeyframe.Velocity.Y, 2);
    }

    [Fact]
    public void Reenacting_magnet_or_none_changes_nothing_and_stop_and_death_act_where_the_ball_is()
    {
        ball.Spawn(TeePoint);
        ball.Putt(new Vector3(0, 0, 10));
        Steps(10);
        var count = ball.Keyframes.Count;
        HoleKeyframe.FromValues(KeyframeType.Magnet, 0).ballKeyframe.SetState(ball);
        HoleKeyframe.FromValues(KeyframeType.None, 0).ballKeyframe.SetState(ball);
        // Setting these two states appends no keyframe.
        Assert.Equal(count, ball.Keyframes.Count);
        var here = ball.Position;
        // A point far from the ball, to show that stop and death ignore the position in the
        // keyframe and act where the ball is now.
        var far = new KeyframeVector3(new Vector3(5, 5, 5));
        HoleKeyframe.FromValues(KeyframeType.Stop, 0, null, far).ballKeyframe.SetState(ball);
        Assert.Equal(new KeyframeVector3(here).ToString(), ball.Keyframes[^1].ballKeyframe.points[0].ToString());
        HoleKeyframe.FromValues(KeyframeType.Death, 0, null, far).ballKeyframe.SetState(ball);
        Assert.Equal(KeyframeType.Death, ball.Keyframes[^1].KeyframeType);
        Assert.True(Vector3.Distance(here, ball.Position) < 0.2f);
    }

    [Fact]
    public void The_keyframe_history_is_copied_so_the_ball_never_appends_to_the_callers_list()
    {
        var history = new List<HoleKeyframe> { HoleKeyframe.FromValues(KeyframeType.Spawn, 0, null, new KeyframeVector3(TeePoint)) };
        List<HoleKeyframe>? raised = null;
        ball.onKeyframeHistorySet += l => raised = l;
        ball.SetKeyframeHistory(history);
        ball.Spawn(TeePoint);
        // The spawn went into the ball's own list, which now holds two entries, while the caller's
        // still holds one.
        Assert.Single(history);
        Assert.Equal(2, ball.Keyframes.Count);
        Assert.NotNull(raised);
        Assert.NotSame(history, raised);
    }

    [Fact]
    public void Resuming_puts_the_ball_at_the_last_safe_keyframe_and_the_saved_state_wins()
    {
        // A turn saved at its rest after one putt.
        ball.Spawn(TeePoint);
        ball.Putt(new Vector3(0, 0, 6));
        Assert.True(StepUntil(() => !ball.InMotion, 500));
        var turn = ball.Keyframes.ToList();
        // A copy is needed, since the hole is loaded afresh before this state is put back.
        var saved = HoleState.CopyFrom(HoleStateManager.GetHoleState());

        LoadHole();
        var fresh = NewBall();
        var last = turn[^1];
        // The history leaves out the last keyframe, which is applied on its own afterwards to
        // place the ball and set the hole time.
        fresh.SetKeyframeHistory(turn.Take(turn.Count - 1).ToList());
        last.InitialiseState(fresh);
        last.SetState(fresh);
        // Comes after SetState so that the saved stroke count is the one that stands, whatever
        // applying the keyframe did to it.
        HoleStateManager.SetHoleState(saved);
        Assert.Equal(last.ballKeyframe.Point, fresh.Position);
        Assert.True(fresh.AtRest);
        Assert.Equal(1, HoleStateManager.StrokeCount);
        Assert.Equal(last.TimestampSeconds, TimeController.HoleTime, 6);
    }

    [Fact]
    public void The_player_colours_go_to_the_ball_and_its_trail_and_are_darkened_in_the_cup()
    {
        var red = new Color(1, 0.2f, 0.2f, 1);
        var blue = new Color(0.1f, 0.2f, 1, 1);
        ball.SetColours(red, blue);
        var look = ball.visualMesh!.GetComponent<RiziVari.Runtime.Rendering.MeshRenderer>()!;
        Assert.Equal(red, look.GetEffectiveColor("_Color"));
        Assert.Equal(blue, look.GetEffectiveColor("_Color2"));
        Assert.Equal(red, ball.ballTrail!.StartColor);
        ball.Spawn(TeePoint);
        ball.OnEnterHole(TeePoint, Vector3.Zero);
        // Darkened as it drops into the cup, not up on the green.
        Assert.Equal(red, look.GetEffectiveColor("_Color"));
        // Half a second of frames lets the drop finish. The colour is then 0.3 times the original:
        // 1 becomes 0.3 and 0.2 becomes 0.06.
        for (var i = 0; i < 30; i++) Engine.Tick(1.0 / 60);
        var dark = look.GetEffectiveColor("_Color");
        Assert.Equal(0.3f, dark.r, 4);
        Assert.Equal(0.06f, dark.g, 4);
        Assert.Equal(0.75f, ball.ballTrail.StartWidth, 4);
        // A new spawn undoes the cup's darkening and shrinking.
        ball.Spawn(TeePoint);
        Assert.Equal(red, look.GetEffectiveColor("_Color"));
        Assert.Equal(Vector3.One, ball.Transform.LocalScale);
    }
}
