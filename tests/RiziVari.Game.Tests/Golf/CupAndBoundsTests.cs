/*
 * Rolls a ball at the cup and out of the level and checks what the hole does with it: sinking,
 * pull, flag, sounds, growth, bounds and respawn. The constructor loads the hole first, since
 * Hole.Current is read from it, and keeps the ball and the cup for the test. Roll places the ball
 * and putts it, and the steps that follow let the cup's trigger act. Flag state and level bounds
 * are static, so they are read from their classes rather than from an object.
 */
using System.Numerics;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Tests.Golf;

public class CupAndBoundsTests : GolfTest
{
    private static readonly Vector3 CupPosition = new(0, 0, 31);
    private readonly BallPhysics ball;
    private readonly Hole cup;

    public CupAndBoundsTests()
    {
        LoadHole();
        ball = NewBall();
        cup = Hole.Current!;
    }

    /// <summary>
    /// Unlike an impulse, a putt is a stroke, which matters to the sounds that depend on the stroke
    /// count.
    /// </summary>
    private void Roll(Vector3 from, Vector3 velocity)
    {
        ball.Spawn(from);
        Steps(1);
        ball.Putt(velocity);
    }

    [Fact]
    public void A_ball_rolling_over_the_cup_is_sunk_held_and_turns_gravity_to_the_cups_down()
    {
        // A tilted cup, so the gravity turn shows.
        cup.Transform.Rotation = QuaternionUtil.Euler(8, 0, 0);
        Roll(new Vector3(0, 0.5f, 27), new Vector3(0, 0, 6));
        Assert.True(StepUntil(() => ball.InHole, 300));
        var enter = ball.Keyframes[^1];
        Assert.Equal(KeyframeType.EnterHole, enter.KeyframeType);
        Assert.Equal(2, enter.ballKeyframe.points.Count);
        // Gravity keeps its strength of 50 and only turns: a tilt of 8 degrees about x gives
        // roughly (0, −49.5, −7).
        var expected = -50 * cup.Transform.Up;
        Assert.True(Vector3.Distance(expected, enter.Gravity) < 1e-3f, $"gravity {enter.Gravity}");
        Assert.Equal(3, enter.gravity.Count);
        Assert.True(StepUntil(() => !ball.InMotion, 600));
        // Coming to rest in the cup adds no AtRest keyframe, so the entry stays the last one.
        Assert.Equal(KeyframeType.EnterHole, ball.Keyframes[^1].KeyframeType);
        var d = ball.Position - CupPosition;
        Assert.True(new Vector2(d.X, d.Z).Length() < 0.75f, $"ball at {ball.Position}");
        Assert.Equal(Hole.FlagState.Up, Hole.flagState);
    }

    [Fact]
    public void A_sunk_ball_drops_below_the_rim_into_the_cup_and_darkens_only_inside_while_the_flag_stands_in_it()
    {
        var white = new RiziVari.Runtime.Maths.Color(1, 1, 1, 1);
        // On a white ball the darkening factor can be read straight from the red channel.
        ball.SetColours(white, white);
        var look = ball.visualMesh!.GetComponent<RiziVari.Runtime.Rendering.MeshRenderer>()!;
        var drawn = ball.rollRotation!.Transform;
        // Rolled 0.2 off the centre line, so the drawn ball also has to move inward to fit the
        // mouth.
        Roll(new Vector3(0.2f, 0.5f, 27), new Vector3(0, 0, 6));
        Assert.True(StepUntil(() => ball.InHole, 300));
        // Taken by the cup up on the green: not yet darkened.
        Assert.True(look.GetEffectiveColor("_Color").r > 0.9f);
        // The cast cuts off any part of a step, and the two extra steps make sure the drop has run
        // to its end.
        Steps((int)(BallPhysics.CupDropTime / Time.FixedDeltaTime) + 2);
        Assert.Equal(1f, ball.CupDrop);
        Assert.Equal(0.3f, look.GetEffectiveColor("_Color").r, 3);
        StepUntil(() => !ball.InMotion, 600);
        Steps(2);
        // The drawn ball lies inside the mouth and its top below the height a resting ball's top would have.
        var d = drawn.Position - CupPosition;
        // Centre offset plus radius must not exceed the mouth's radius, so the whole ball clears
        // the rim and not just its centre.
        Assert.True(new Vector2(d.X, d.Z).Length() + ball.Radius <= cup.MouthRadius + 1e-3f, $"drawn at {drawn.Position}");
        Assert.True(drawn.Position.Y < CupPosition.Y, $"drawn at {drawn.Position}");
        Assert.True(drawn.Position.Y + ball.Radius < ball.Position.Y, "the body stays up on the green, where the cup holds it");

        // The flag rose out of the cup and stands in it: its foot at the cup's mouth, its top three units up.
        Steps(60);
        var pole = cup.flag!.GetComponent<RiziVari.Runtime.Rendering.MeshRenderer>()!.WorldBounds;
        Assert.InRange(pole.Min.Y, CupPosition.Y - 0.05f, CupPosition.Y + 0.05f);
        Assert.InRange(pole.Max.Y, CupPosition.Y + 2.9f, CupPosition.Y + 3.1f);
        Assert.True(new Vector2(pole.Center.X - CupPosition.X, pole.Center.Z - CupPosition.Z).Length() < 0.1f);

        // Placed again, it is drawn on its body in its own colours.
        ball.Spawn(new Vector3(0, 0.5f, 20));
        Steps(1);
        Assert.Equal(Vector3.Zero, drawn.LocalPosition);
        Assert.Equal(white, look.GetEffectiveColor("_Color"));
    }

    [Theory]
    [InlineData(25f, "hard")]
    [InlineData(15f, "medium")]
    [InlineData(5f, "soft")]
    public void The_sunk_sound_follows_the_speed_and_a_hole_in_one_gets_the_cheer(float speed, string expected)
    {
        var cheer = ContentDatabase.LoadTemplate("Sounds/CrowdCheer").GetComponent<RiziVari.Game.Core.Sound.SoundEffectDefinition>()!;
        var applause = ContentDatabase.LoadTemplate("Sounds/Win").GetComponent<RiziVari.Game.Core.Sound.SoundEffectDefinition>()!;
        cup.crowdCheer = cheer;
        cup.crowdApplause = applause;
        // Sound definitions are shared content: forget plays of earlier tests.
        foreach (var d in new[] { cheer, applause, cup.ballSunkHard!, cup.ballSunkMedium!, cup.ballSunkSoft! }) d.LastPlayedFrame = -1;
        // The ball starts 0.3 from the centre, already within the sink radius of 0.375, so the
        // first step after the putt sinks it at nearly its full speed.
        ball.Spawn(new Vector3(-0.3f, 0.5f, 31));
        Steps(1);
        ball.Putt(new Vector3(speed, 0, 0));
        Steps(1);
        Assert.True(ball.InHole);
        // Plays are recognised by their frame number, so this must be read before anything
        // advances the frame.
        var frame = Time.FrameCount;
        var played = new Dictionary<string, bool>
        {
            ["hard"] = cup.ballSunkHard!.LastPlayedFrame == frame,
            ["medium"] = cup.ballSunkMedium!.LastPlayedFrame == frame,
            ["soft"] = cup.ballSunkSoft!.LastPlayedFrame == frame,
        };
        // Comparing the whole list also shows that the other two sounds stayed silent.
        Assert.Equal([expected], played.Where(p => p.Value).Select(p => p.Key));
        Assert.Equal(frame, cheer.LastPlayedFrame);
        Assert.NotEqual(frame, applause.LastPlayedFrame);
    }

    [Fact]
    public void The_pull_acts_once_per_ball_per_step_though_both_ball_colliders_are_inside()
    {
        // Between the sink radius (0.375) and the pull radius (0.75), moving across the cup.
        Roll(new Vector3(0.6f, 0.5f, 31), new Vector3(0, 0, 2));
        Steps(1);
        var before = ball.Velocity;
        Steps(1);
        // The ball is on the +x side, so a pull toward the centre lowers the x speed. Two pulls in
        // the step would give about 2 and fall outside the range.
        var gain = before.X - ball.Velocity.X;
        // One pull of 1 toward the centre, less the damping of 2·Δt of the speed.
        Assert.InRange(gain, 0.8f, 1.2f);
        Assert.False(ball.InHole);
    }

    /// <summary>
    /// At 0.6 from the centre a moving ball would be pulled, so an unchanged position shows that
    /// the cup leaves a still one alone.
    /// </summary>
    [Fact]
    public void A_ball_still_inside_the_trigger_is_neither_pulled_nor_sunk()
    {
        ball.Spawn(new Vector3(0.6f, 0.5f, 31));
        Steps(20);
        Assert.False(ball.InHole);
        Assert.Equal(KeyframeVector3.Round(new Vector3(0.6f, 0.5f, 31)), ball.Position);
    }

    [Fact]
    public void After_the_ball_leaves_the_trigger_the_flag_stays_up_one_second_then_lowers()
    {
        // This line passes the centre at about 1.05 units, outside the pull radius of 0.75 but
        // near enough to raise the flag.
        Roll(new Vector3(2, 0.5f, 29), new Vector3(-3, 0, 7));
        Assert.True(StepUntil(() => Hole.flagState == Hole.FlagState.Up, 200));
        Assert.True(StepUntil(() => Hole.flagState == Hole.FlagState.DelayDown, 200));
        Assert.False(ball.InHole);
        // After 90 steps, 0.9 s, the flag is still waiting; 15 more bring it to 1.05 s, past the
        // delay.
        Steps(90);
        Assert.Equal(Hole.FlagState.DelayDown, Hole.flagState);
        Steps(15);
        Assert.Equal(Hole.FlagState.Down, Hole.flagState);
    }

    [Fact]
    public void The_big_cup_grows_by_half_keeps_the_flag_size_and_shrinks_back_when_the_ball_spawns()
    {
        var flag = cup.flag!;
        ball.Spawn(TeePoint);
        ball.BigHole();
        Assert.Equal(new Vector3(1.5f), cup.Transform.LocalScale);
        // The flag hangs below the cup, so its own scale has to shrink by 1.5 to keep its size in
        // the world. Spawning must therefore restore both scales.
        Assert.Equal(1f, flag.Transform.LossyScale.X, 5);
        ball.Spawn(TeePoint);
        Assert.Equal(Vector3.One, cup.Transform.LocalScale);
        Assert.Equal(Vector3.One, flag.Transform.LocalScale);
    }

    [Fact]
    public void The_level_box_covers_the_green_raised_and_grown()
    {
        var b = LevelBounds.Bounds;
        // Greens from x -6 (main) to 16 (slope lane), grown by 2 each side; top raised by 10.
        Assert.Equal(-8f, b.Min.X, 2);
        Assert.True(b.Max.Y > 10f);
        // The main green begins at z −20, and the growth of 2 gives −22.
        Assert.Equal(-22f, b.Min.Z, 2);
    }

    /// <summary>
    /// The box is widened by the ball's radius of 0.5. At exactly 0.5 beyond the side the ball only
    /// meets it at a point and already counts as outside.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0.6f, false)]
    public void A_ball_just_outside_the_box_is_inside_while_it_still_touches_it(float beyond, bool inside)
    {
        var b = LevelBounds.Bounds;
        Assert.Equal(inside, LevelBounds.IsInside(new Vector3(b.Max.X + beyond, 0, 0), 0.5f));
        Assert.True(LevelBounds.IsInside(b.Center, 0.5f));
    }

    [Fact]
    public void A_ball_leaving_the_level_dies_and_comes_back_where_it_last_rested()
    {
        // The ball first rolls a little way and stops, so its resting place differs from the tee
        // and the respawn shows which of the two was used.
        Roll(TeePoint, new Vector3(0, 0, 1));
        Assert.True(StepUntil(() => !ball.InMotion, 300));
        var rest = ball.Position;
        // Thrown up and toward −x, it clears the ground and leaves through the side of the box.
        ball.Impulse(rest, new Vector3(-30, 25, 0));
        Assert.True(StepUntil(() => !ball.IsVisible, 300));
        Assert.Equal(KeyframeType.Death, ball.Keyframes[^1].KeyframeType);
        Assert.True(ball.Position.X < LevelBounds.Bounds.Min.X + 0.5f);
        Steps(102);
        Assert.Equal(KeyframeType.Spawn, ball.Keyframes[^1].KeyframeType);
        Assert.Equal(rest, ball.Position);
    }

    [Fact]
    public void A_manual_box_captured_from_the_computed_one_gives_the_same_bounds()
    {
        var bounds = SceneObject.FindFirst<LevelBounds>()!;
        var before = LevelBounds.Bounds;
        bounds.manualLevelBounds = true;
        // The tick lets the component notice the switch and capture the computed box; the update
        // then rebuilds the bounds from that capture, which may differ by float rounding.
        Engine.Tick(0);
        Assert.NotNull(bounds.manualBounds);
        bounds.UpdateLevelBounds();
        Assert.True(Vector3.Distance(before.Min, LevelBounds.Bounds.Min) < 1e-4f);
        Assert.True(Vector3.Distance(before.Max, LevelBounds.Bounds.Max) < 1e-4f);
    }

    /// <summary>
    /// Nothing but the loading of the hole has run here, so the layer must have been set by then.
    /// </summary>
    [Fact]
    public void The_tee_puts_itself_on_the_start_pad_layer()
    {
        var pad = SceneObject.FindFirst<StartPad>()!;
        Assert.Equal("StartPad", Layers.LayerToName(pad.SceneObject.Layer));
    }
}
