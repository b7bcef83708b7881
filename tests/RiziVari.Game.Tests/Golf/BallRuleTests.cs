/*
 * Drives one ball across the test hole in fixed physics steps and checks the rules that act on it:
 * rolling friction, coming to rest, water, sand and walls. The constructor loads the hole and then
 * makes the ball; xUnit builds the class anew for each test case, so no ball is carried from one
 * to the next. Tests send the ball off through Launch and advance it with Steps or StepUntil. They
 * then judge the run by the ball's velocity and position and by the type and time of its last
 * keyframe.
 */
using System.Numerics;
using RiziVari.Game.Events.Statistics;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Tests.Golf;

/// <summary>The ball's per-step and contact rules on the test hole.</summary>
public class BallRuleTests : GolfTest
{
    private readonly BallPhysics ball;

    public BallRuleTests()
    {
        LoadHole();
        ball = NewBall();
    }

    /// <summary>Places the ball and sends it off from there (an impulse records no stroke).</summary>
    private void Launch(Vector3 at, Vector3 velocity)
    {
        ball.Spawn(at);
        // A still ball runs no rules, so this step leaves it where it was placed and the impulse
        // starts from there.
        Steps(1);
        ball.Impulse(at, velocity);
    }

    [Fact]
    public void A_still_ball_runs_no_rules()
    {
        ball.Spawn(TeePoint);
        Steps(100);
        Assert.Equal([KeyframeType.Spawn], Types(ball));
        Assert.True(ball.AtRest);
        // The tee point is rounded first because the ball is expected at keyframe precision, not
        // at the raw coordinates.
        Assert.Equal(KeyframeVector3.Round(TeePoint), ball.Position);
    }

    [Fact]
    public void Rolling_friction_takes_its_share_each_step_and_never_reverses_the_ball()
    {
        Launch(TeePoint, new Vector3(0, 0, 3));
        var speeds = new List<float>();
        // Losing 0.05 a step, a speed of 3 is gone after about 60 steps, so 120 leaves ample room.
        for (var i = 0; i < 120 && ball.InMotion; i++)
        {
            Steps(1);
            speeds.Add(ball.Velocity.Z);
        }
        // 5 units/s² on flat ground: 0.05 off in a step (a step that meets a new piece of ground differs).
        var losses = speeds.Zip(speeds.Skip(1), (a, b) => a - b).Order().ToList();
        // The middle loss is taken rather than the mean, so the few steps that cross onto new
        // ground cannot shift the result.
        Assert.InRange(losses[losses.Count / 2], 0.049f, 0.051f);
        Assert.All(speeds, s => Assert.True(s >= 0, "the ball rolled backwards"));
        Assert.Equal(KeyframeType.AtRest, ball.Keyframes[^1].KeyframeType);
    }

    [Fact]
    public void A_slow_ball_rests_after_two_tenths_of_a_second()
    {
        // From 1 the friction takes 10 steps to bring the ball to 0.5; then 0.2 s more.
        Launch(TeePoint, new Vector3(0, 0, 1f));
        var start = ball.Keyframes[^1].time;
        Assert.True(StepUntil(() => !ball.InMotion, 100));
        var rest = ball.Keyframes[^1];
        Assert.Equal(KeyframeType.AtRest, rest.KeyframeType);
        // Keyframe times count steps of 0.01 s: 10 steps of slowing plus 20 of waiting make 30,
        // and the range allows a few either way.
        Assert.InRange(rest.time - start, 28, 33);
    }

    [Fact]
    public void Friction_fades_with_the_slope()
    {
        // The lane rises 15 degrees along +z: sin² = 0.067, so friction keeps 78 % of its strength.
        var onSlope = new Vector3(13, 0.5f / MathF.Cos(15 * MathF.PI / 180), 0);
        Launch(onSlope, new Vector3(0, 0, -1));
        Steps(2);
        var v0 = ball.Velocity.Length();
        Steps(40);
        var a = (ball.Velocity.Length() - v0) / 0.4f;
        // The slope's pull is 50 · sin 15 = 12.94 and the faded friction 5 · 0.777 = 3.89, which
        // leaves about 9.06 over the 0.4 s measured.
        var expected = 50 * MathF.Sin(15 * MathF.PI / 180) - 5 * 0.777f;
        Assert.InRange(a, expected - 0.6f, expected + 0.6f);
        Assert.True(ball.Velocity.Z < 0, "the ball runs downhill");
    }

    [Fact]
    public void Rolling_slowly_onto_water_stops_on_it_and_sends_ripples()
    {
        ball.waterRipple = SpawnMarker.Effect("Ripple");
        // The list of woken effects is static, so entries from earlier tests must go before the
        // ripples are counted.
        SpawnMarker.Woken.Clear();
        // Ground beats water while the green is still under the ball.
        Launch(new Vector3(0, 0.5f, 18.5f), new Vector3(0, 0, 5.5f));
        Assert.True(StepUntil(() => !ball.InMotion, 200));
        Assert.Equal(KeyframeType.AtRest, ball.Keyframes[^1].KeyframeType);
        Assert.True(ball.Position.Z > 20, "it rolled off the green first");
        Steps(300);
        Assert.InRange(SpawnMarker.Woken.Count(n => n.StartsWith("Ripple")), 3, 5);
    }

    [Fact]
    public void A_fast_ball_skims_the_water_then_sinks_and_comes_back_where_it_last_rested()
    {
        Launch(new Vector3(0, 0.5f, 17), new Vector3(0, 0, 9f));
        var skims = 0;
        var lastVy = 0f;
        for (var i = 0; i < 400 && ball.IsVisible; i++)
        {
            Steps(1);
            // A skim is a step in which the vertical speed jumps from zero or below to more than
            // 1.
            if (ball.Velocity.Y > 1f && lastVy <= 0) skims++;
            lastVy = ball.Velocity.Y;
        }
        Assert.True(skims >= 1);
        Assert.Equal(KeyframeType.Death, ball.Keyframes[^1].KeyframeType);
        Assert.False(ball.IsBallAlive);
        // The ball comes back about a second after its death; 102 steps are 1.02 s.
        Steps(102);
        Assert.Equal(KeyframeType.Spawn, ball.Keyframes[^1].KeyframeType);
        Assert.Equal(new KeyframeVector3(new Vector3(0, 0.5f, 17)).ToString(), ball.Keyframes[^1].ballKeyframe.points[0].ToString());
    }

    [Fact]
    public void Landing_steeply_in_sand_plugs_the_ball()
    {
        // The statistic outlives a single test, so only its increase is compared.
        var before = StatTracker.GetStat(StatId.BallRestInSand);
        Launch(new Vector3(4, 2, 0), new Vector3(1, -10, 0));
        Assert.True(StepUntil(() => !ball.InMotion, 100));
        Assert.Equal(KeyframeType.AtRest, ball.Keyframes[^1].KeyframeType);
        // The short fall at 1 unit per second sideways drifts the ball little, so a plugged ball
        // must lie close to x 4.
        Assert.InRange(ball.Position.X, 3.9f, 4.4f);
        Assert.Equal(before + 1, StatTracker.GetStat(StatId.BallRestInSand));
    }

    [Fact]
    public void A_flat_landing_in_sand_skims_off_with_a_kick_that_alternates_sides()
    {
        Launch(new Vector3(2.6f, 0.8f, 0), new Vector3(7, -3, 0));
        var turns = new List<float>();
        var last = ball.Velocity;
        for (var i = 0; i < 300 && ball.InMotion && turns.Count < 2; i++)
        {
            Steps(1);
            var v = ball.Velocity;
            // The Y of the cross product tells the side of the kick: from (7, 0, 0) to (7, 0, 1)
            // it is 0 · 7 − 7 · 1 = −7, and a kick toward −z gives +7.
            if (v.Y > 3 && last.Y <= 0) turns.Add(Vector3.Cross(new Vector3(last.X, 0, last.Z), new Vector3(v.X, 0, v.Z)).Y);
            last = v;
        }
        Assert.Equal(2, turns.Count);
        Assert.True(MathF.Sign(turns[0]) == -MathF.Sign(turns[1]), $"kicks {turns[0]} and {turns[1]}");
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(60f, false)]
    public void A_wall_met_edge_on_is_slid_along_and_one_met_head_on_bounces(float degreesFromWall, bool glancing)
    {
        var wall = SceneObject.Find("Right Wall")!.GetComponent<BoxCollider>()!;
        var a = degreesFromWall * MathF.PI / 180;
        // The angle is measured from +z, the way the wall runs: 10 degrees gives (1.7, 0, 9.8),
        // almost along it, and 60 gives (8.7, 0, 5).
        Launch(new Vector3(4.5f, 0.5f, -18), new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 10);
        // The ball carries two colliders, and the contact rule picks one by making the other
        // ignore the wall. A glancing hit drops the bouncing collider, a head-on hit the one
        // without bounce.
        Assert.True(StepUntil(() => PhysicsWorld.GetIgnoreCollision(ball.trueBounceCollider!, wall) || PhysicsWorld.GetIgnoreCollision(ball.noBounceCollider!, wall), 400));
        Assert.Equal(glancing, PhysicsWorld.GetIgnoreCollision(ball.trueBounceCollider!, wall));
        Assert.Equal(!glancing, PhysicsWorld.GetIgnoreCollision(ball.noBounceCollider!, wall));
        if (!glancing)
        {
            Assert.True(StepUntil(() => ball.Velocity.X < 0, 100), "the ball bounced back");
        }
    }

    [Theory]
    [InlineData(4f, 1f, 2.5f)]
    [InlineData(17.5f, 28f, 33f)]
    public void A_soft_putt_dies_within_a_few_units_and_a_firm_one_crosses_thirty_rolling_flat(float speed, float min, float max)
    {
        // Along the main green from its back edge, clear of the coins and the sand.
        var from = new Vector3(-4, 0.5f, -19);
        Launch(from, new Vector3(0, 0, speed));
        var maxRise = 0f;
        for (var i = 0; i < 1000 && ball.InMotion; i++)
        {
            Steps(1);
            maxRise = MathF.Max(maxRise, MathF.Abs(ball.Position.Y - 0.5f));
        }
        Assert.False(ball.InMotion);
        // Friction of 5 stops a ball after v² / 10 units: 1.6 for a speed of 4 and 30.6 for 17.5.
        Assert.InRange(ball.Position.Z - from.Z, min, max);
        Assert.True(maxRise < 0.01f, $"the ball left the green by {maxRise}");
    }
}
