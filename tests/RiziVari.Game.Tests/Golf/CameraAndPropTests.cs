/*
 * Checks the camera rig, the trajectory arithmetic and the props that change a ball's course.
 * NewRig assembles a rig with its three virtual cameras; the static ActionCamera calls then act on
 * that rig, and Engine.Tick advances its tweens and easing. The props are mostly tested without
 * rolling a ball into them: a test sets their fields, then calls OnBallEnter or the velocity
 * function directly and compares the outcome. Only tests that need ground, a cup or a tee load a
 * hole.
 */
using System.Numerics;
using RiziVari.Game.Golf.Aiming;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Props;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Tests.Golf;

/// <summary>The camera rig's zoom and mix, the flight-path arithmetic and the props' effect on the ball.</summary>
public class CameraAndPropTests : GolfTest
{
    /// <summary>
    /// Builds the mixing rig with one child for each of the three camera roles. The references are
    /// assigned before the zero-length tick, so the rig's first frame already finds them.
    /// </summary>
    private static ActionCamera NewRig()
    {
        var rig = new SceneObject("Rig");
        rig.AddComponent<MixingCamera>();
        var cam = rig.AddComponent<ActionCamera>();
        foreach (var name in new[] { "Zoom", "Action", "Hole" })
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(rig.Transform, false);
            var v = child.AddComponent<VirtualCamera>();
            if (name == "Zoom") cam.zoomVirutalCamera = v;
            else if (name == "Action") cam.actionVirtualCamera = v;
            else cam.holeVirtualCamera = v;
        }
        Engine.Tick(0);
        return cam;
    }

    /// <summary>
    /// The same change of 0.25 moves the zoom by 0.25 at zoom 0 but by 0.5 at zoom 1. The last two
    /// rows overshoot, 0.8 upward and 0.1 downward, and must end on the limits.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 0.25f)]
    [InlineData(1f, -0.25f, 0.5f)]
    [InlineData(0.8f, 0.5f, 1f)]
    [InlineData(0.1f, -1f, 0f)]
    public void Zoom_steps_grow_with_the_zoom_and_stay_within_0_and_1(float from, float change, float expected)
    {
        var rig = NewRig();
        ActionCamera.SetZoom(from);
        ActionCamera.UpdateZoom(change);
        Assert.Equal(expected, rig.CurrentZoom, 5);
    }

    /// <summary>
    /// The overview begins just above 0.95: a tap at 0.96 goes in to 0.2, while one at exactly 0.95
    /// still goes out to 1.
    /// </summary>
    [Theory]
    [InlineData(0.96f, 0.2f)]
    [InlineData(0.95f, 1f)]
    public void A_double_tap_tweens_in_from_the_overview_and_out_from_anywhere_else(float from, float target)
    {
        var rig = NewRig();
        ActionCamera.SetZoom(from);
        ActionCamera.DoubleTapZoom();
        ActionCamera.DoubleTapZoom(); // ignored while the tween runs
        // Twenty frames are a third of a second, by which time the tween must have finished.
        for (var i = 0; i < 20; i++) Engine.Tick(1.0 / 60);
        Assert.False(rig.Tweening);
        Assert.Equal(target, rig.CurrentZoom, 4);
        var mixer = rig.GetComponent<MixingCamera>()!;
        // The zoom value is itself the zoom camera's weight and the action camera gets the
        // remainder, for example 0.2 and 0.8.
        Assert.Equal(target, mixer.GetWeight((int)ActionCamera.CameraMixLayers.ZoomCamera), 4);
        Assert.Equal(1 - target, mixer.GetWeight((int)ActionCamera.CameraMixLayers.ActionCamera), 4);
    }

    [Fact]
    public void The_level_zoom_holds_the_overview_then_ends_exactly_at_the_initial_zoom()
    {
        var rig = NewRig();
        // StartLevelZoom is static and only returns the routine, so some component has to run it;
        // this one serves as host.
        var host = new SceneObject("Host").AddComponent<CameraController>();
        Engine.Tick(0);
        var routine = host.StartRoutine(ActionCamera.StartLevelZoom());
        for (var i = 0; i < 15; i++) Engine.Tick(1.0 / 60);
        // After 15 frames, a quarter of a second, the zoom must not have left the overview.
        Assert.Equal(1f, rig.CurrentZoom);
        for (var i = 0; i < 600 && !routine.IsDone; i++) Engine.Tick(1.0 / 60);
        Assert.True(routine.IsDone);
        // Compared without a tolerance, since the routine has to finish on the initial zoom itself
        // and not merely near it.
        Assert.Equal(0.2f, rig.CurrentZoom);
    }

    [Fact]
    public void A_pan_shifts_the_rig_by_the_drag_and_eases_back()
    {
        var rig = NewRig();
        ActionCamera.SetCameraPanInput(new Vector3(3, 0, 1));
        Engine.Tick(1.0 / 60);
        // The rig moves against the drag, so the ground appears to follow the finger: a drag of
        // (3, 0, 1) gives (−3, 0, −1).
        Assert.Equal(new Vector3(-3, 0, -1), rig.Transform.LocalPosition);
        // No further pan input arrives during these two seconds, so the offset eases toward zero;
        // it need not reach it exactly.
        for (var i = 0; i < 120; i++) Engine.Tick(1.0 / 60);
        Assert.True(rig.Transform.LocalPosition.Length() < 0.05f);
    }

    /// <summary>
    /// From level ground the time is 2 · 10 / 9.81 = 2.039. A drop of 5 units under gravity 10
    /// takes √(2 · 5 / 10) = 1. A launch downward from ground height has no flight, so it gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 9.81f, 2.03874f)]
    [InlineData(0f, 0f, -1f, 9.81f, 0f)]
    [InlineData(0f, 50f, 10f, 9.81f, 0f)]    // ground above the top of the arc: no flight, no NaN
    [InlineData(5f, 0f, 0f, 10f, 1f)]
    public void Flight_time_comes_down_to_the_ground_height(float h0, float ground, float vy, float g, float expected)
    {
        var t = TrajectoryCalculator.CalculateFlightTime(h0, ground, vy, g);
        Assert.True(float.IsFinite(t));
        Assert.Equal(expected, t, 3);
    }

    /// <summary>
    /// With no time to spread the points over, the array is still filled to its end, so a caller
    /// never meets leftover positions.
    /// </summary>
    [Fact]
    public void A_path_without_flight_time_puts_every_point_on_the_start()
    {
        var positions = new Vector3[10];
        var count = TrajectoryCalculator.PlotTrajectoryWithCollision(new Vector3(1, 2, 3), new Vector3(0, -1, 4), 0, 0.5f, PhysicsWorld.AllLayers, positions);
        Assert.Equal(10, count);
        Assert.All(positions, p => Assert.Equal(new Vector3(1, 2, 3), p));
    }

    [Fact]
    public void A_free_path_has_every_point_and_a_wall_ends_it_at_the_contact()
    {
        var positions = new Vector3[10];
        // Plotted before the wall exists, to show that the same launch is otherwise unobstructed.
        Assert.Equal(10, TrajectoryCalculator.PlotTrajectoryWithCollision(Vector3.Zero, new Vector3(0, 10, 10), 2, 0.25f, PhysicsWorld.AllLayers, positions));

        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 20, 1);
        wall.Transform.Position = new Vector3(0, 0, 8);
        Engine.Tick(0);
        var count = TrajectoryCalculator.PlotTrajectoryWithCollision(Vector3.Zero, new Vector3(0, 10, 10), 2, 0.25f, PhysicsWorld.AllLayers, positions);
        Assert.InRange(count, 2, 9);
        // The wall's near face is at 8 − 0.5 = 7.5, and a sphere of radius 0.25 touches it with
        // its centre at 7.25. The free path would have run on to z 20, so the count must fall
        // below 10.
        Assert.InRange(positions[count - 1].Z, 7.2f, 7.5f);
    }

    private static Teleport NewTeleport()
    {
        var tp = new SceneObject("Teleport").AddComponent<Teleport>();
        var exit = new SceneObject("Exit");
        exit.Transform.Position = new Vector3(0, 0, 10);
        // A quarter turn about y makes the exit's forward +x, so a ball entering along +z must
        // leave along +x.
        exit.Transform.Rotation = QuaternionUtil.Euler(0, 90, 0);
        tp.destination = exit.Transform;
        return tp;
    }

    /// <summary>
    /// An entry speed of 4 is scaled, then added to, then bounded: 4 · 2 + 1 = 9 is cut to 3, and 4
    /// − 4 leaves 0. With a minimum of 8 above a maximum of 5 the result is 8.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, false, 0f, 1f, 0f, 4f)]
    [InlineData(true, 8f, true, 5f, 1f, 0f, 8f)]    // crossed bounds: the lower one wins
    [InlineData(false, 0f, true, 3f, 2f, 1f, 3f)]
    [InlineData(false, 0f, false, 0f, 1f, -4f, 0f)]
    public void Teleport_exit_speed_follows_scale_addition_and_bounds(bool clampMin, float min, bool clampMax, float max, float scalar, float add, float expected)
    {
        var tp = NewTeleport();
        tp.clampMinimumVelocity = clampMin;
        tp.minVelocity = min;
        tp.clampMaximumVelocity = clampMax;
        tp.maxVelocity = max;
        tp.speedScalar = scalar;
        tp.speedChangeAbsolute = add;
        var v = Teleport.TeleportVelocity(tp, new Vector3(0, 0, 4));
        Assert.Equal(expected, v.Length(), 4);
        // A speed of zero has no direction, so the turn is only checked on a moving ball.
        if (expected > 0) Assert.True(v.X > 0.99f * expected, $"carried into the exit's frame: {v}");
    }

    [Fact]
    public void A_ball_in_a_teleport_glides_hidden_and_leaves_the_exit_on_the_same_step_at_any_frame_rate()
    {
        int ExitStep(double frame)
        {
            var tp = NewTeleport();
            var ball = NewBall();
            Engine.Tick(0);
            ball.Spawn(Vector3.Zero);
            ball.Impact(Vector3.Zero, new Vector3(0, 0, 5)); // 10 units at 5 per second: 2 s of travel
            // Without gravity the ball cannot fall away from the exit in the steps between its
            // release and the check.
            PhysicsWorld.Gravity = Vector3.Zero;
            tp.OnBallEnter(ball, Vector3.Zero);
            Assert.False(ball.IsVisible);
            var start = Time.PhysicsStepCount;
            for (var i = 0; i < 1000 && !ball.IsVisible; i++) Engine.Tick(frame);
            Assert.True(ball.IsVisible);
            // The ball may roll on for the rest of the frame that releases it; at 24 frames a
            // second that is about four steps, or 0.2 units.
            Assert.True(Vector3.Distance(ball.Position, new Vector3(0, 0, 10)) < 0.5f, $"{ball.Position}");
            return (int)(Time.PhysicsStepCount - start);
        }
        LoadHole();
        var a = ExitStep(1.0 / 60);
        var b = ExitStep(1.0 / 24);
        // Two seconds are 200 steps. The loop looks only once a frame, so it can notice the exit a
        // few steps late, and later still at the lower frame rate.
        Assert.InRange(a, 200, 206);
        Assert.InRange(b - a, -5, 5);
    }

    [Theory]
    [InlineData(0f, new float[] { 0, 0, -10 })]   // keeps its direction, held level
    [InlineData(1f, new float[] { 0, 0, -10 })]   // straight off the contact
    public void A_bumper_sends_the_ball_back_at_the_bounce_speed(float normalPercent, float[] expected)
    {
        var bumper = new SceneObject("Bumper").AddComponent<BumperProp>();
        bumper.bounceSpeedAddition = 2;
        bumper.useMinSpeed = true;
        bumper.minBounceSpeed = 10;
        bumper.normalVelocityPercent = normalPercent;
        // After the engine's bounce the ball already heads back (-z, slightly up); n points into the bumper (+z).
        var v = bumper.BounceVelocity(new Vector3(0, 1, -3), Vector3.UnitZ);
        var e = new Vector3(expected[0], expected[1], expected[2]);
        // In the row with 0 the array is not used: the ball keeps its horizontal heading with the
        // vertical part turned over, scaled to 10.
        Assert.True(Vector3.Distance(v, normalPercent == 0 ? Vector3.Normalize(new Vector3(0, -1, -3)) * 10 : e) < 1e-3f, $"{v}");
    }

    /// <summary>
    /// With both scalars at 1 the flick replaces the velocity, giving (0, 7.07, 7.07). With both at
    /// 0 the ball keeps its horizontal (3, 4) and takes only the flick's upward 7.07.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    public void A_coffin_flick_turns_the_ball_toward_the_flick(float angleScalar, float velocityScalar)
    {
        var coffin = new SceneObject("Coffin").AddComponent<CoffinController>();
        coffin.flickDirection = new Vector3(0, 1, 1);
        coffin.flickPower = 10;
        coffin.angleScalar = angleScalar;
        coffin.velocityScalar = velocityScalar;
        var incoming = new Vector3(3, 0, 4);
        var v = coffin.FlickVelocity(incoming);
        var flick = Vector3.Normalize(new Vector3(0, 1, 1)) * 10;
        var expected = angleScalar == 1 ? flick : incoming with { Y = flick.Y };
        Assert.True(Vector3.Distance(v, expected) < 1e-3f, $"{v} vs {expected}");
    }

    /// <summary>
    /// The second entry meets a ball that is already dead and must not record another death.
    /// </summary>
    [Fact]
    public void A_death_zone_kills_the_ball_once()
    {
        LoadHole();
        var zone = new SceneObject("Death").AddComponent<DeathTrigger>();
        var ball = NewBall();
        Engine.Tick(0);
        ball.Spawn(new Vector3(0, 0.5f, 0));
        ball.Impact(ball.Position, new Vector3(0, 0, 3));
        zone.OnBallEnter(ball, ball.Position);
        zone.OnBallEnter(ball, ball.Position);
        Assert.Single(ball.Keyframes, k => k.KeyframeType == KeyframeType.Death);
    }

    [Fact]
    public void Sound_and_animation_triggers_reset_by_shot()
    {
        var sound = new SceneObject("S").AddComponent<BallSoundEffectTrigger>();
        var anim = new SceneObject("A").AddComponent<BallTriggerProp>();
        sound.playOncePerShot = true;
        anim.triggerOncePerShot = true;
        var hole = new SceneObject("H").AddComponent<BallTriggerProp>();
        hole.triggerOncePerHole = true;
        Engine.Tick(0);
        var ball = NewBall();
        sound.OnBallEnter(ball, Vector3.Zero);
        anim.OnBallEnter(ball, Vector3.Zero);
        hole.OnBallEnter(ball, Vector3.Zero);
        Assert.True(sound.playedThisShot && anim.triggeredThisShot && hole.triggeredThisShot);
        // A whole shot, begun and ended, clears the per-shot flags but leaves the per-hole one
        // set, so that trigger stays used.
        TurnController.RaiseShotBegin();
        TurnController.RaiseShotEnd();
        Assert.False(sound.playedThisShot);
        Assert.False(anim.triggeredThisShot);
        Assert.True(hole.triggeredThisShot);
    }

    /// <summary>
    /// A half-depth of 1 would need only 1 / tan 30 = 1.73 units, so the minimum of 20 applies.
    /// </summary>
    [Theory]
    [InlineData(1f, 20f)]     // a small subject: the least distance
    [InlineData(30f, 51.96f)] // a wide one: m / tan(fov / 2) = 30 / tan 30
    public void Framing_backs_off_to_fit_the_subject_and_never_comes_closer_than_twenty(float halfDepth, float distance)
    {
        var pose = new SceneObject("Pose").Transform;
        pose.Rotation = QuaternionUtil.Euler(90, 0, 0); // straight down: forward z is 0
        var box = new RiziVari.Runtime.Maths.Bounds(new Vector3(0, 0, 0), new Vector3(2, 2, halfDepth * 2));
        var p = CameraUtils.CalculatePositionToFocusOnSceneObject(pose, 60, 1, box, 20);
        Assert.Equal(distance, p.Y, 2);
        // The camera also shifts back by half the half-depth, here 0.5 and 15. Looking straight
        // down, the distance shows in y alone, so the two can be checked apart.
        Assert.Equal(-0.5f * halfDepth, p.Z, 3);
    }

    [Fact]
    public void The_follow_camera_frames_the_ball_every_frame_without_garbage()
    {
        LoadHole();
        var rig = NewRig();
        var ball = NewBall();
        ActionCamera.SetBall(ball);
        // These frames let the easing and any first-time allocations settle, so the measurement
        // below sees only the steady cost.
        for (var i = 0; i < 30; i++) Engine.Tick(1.0 / 60);
        var target = rig.GetActionCameraTargetPosition();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) rig.MoveActionCamera();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(target, rig.GetActionCameraTargetPosition());
        Assert.NotEqual(Vector3.Zero, target);
    }

    [Fact]
    public void The_cup_camera_takes_over_while_the_flag_is_up_and_dominates_once_the_ball_sinks()
    {
        LoadHole();
        var rig = NewRig();
        var ball = NewBall();
        ActionCamera.SetBall(ball);
        Hole.flagState = Hole.FlagState.Up;
        for (var i = 0; i < 120; i++) Engine.Tick(1.0 / 60);
        // The weights ease toward their goals, about 1 with the flag up and about 20 once the ball
        // is sunk, so ranges are checked rather than exact values.
        Assert.InRange(rig.HoleCameraWeight, 0.9f, 1.01f);
        ball.OnEnterHole(new Vector3(0, 0, 31));
        for (var i = 0; i < 240; i++) Engine.Tick(1.0 / 60);
        Assert.InRange(rig.HoleCameraWeight, 18f, 20.01f);
        Hole.flagState = Hole.FlagState.Down;
        for (var i = 0; i < 240; i++) Engine.Tick(1.0 / 60);
        Assert.True(rig.HoleCameraWeight < 1f);
    }

    [Theory]
    [InlineData("RiziVari_1")]
    [InlineData("RiziVari_3")]
    [InlineData("RiziVari_7_b")]
    public void The_cup_camera_looks_the_way_the_hole_runs_at_its_own_pitch_from_fifteen_units(string hole)
    {
        SceneManager.LoadScene(hole);
        HoleRig.Install();
        var rig = SceneObject.FindFirst<ActionCamera>()!;
        var cup = SceneObject.FindFirst<Hole>()!.Transform.Position;
        var run = cup - SceneObject.FindFirst<StartPad>()!.Transform.Position;
        run.Y = 0;
        var camera = rig.holeVirtualCamera!.Transform;
        var level = camera.Forward with { Y = 0 };
        // Both directions are flattened and normalized first; a dot product above 0.9999 means
        // they differ by less than one degree.
        Assert.True(Vector3.Dot(Vector3.Normalize(level), Vector3.Normalize(run)) > 0.9999f, $"{camera.Forward} along {run}");
        // A camera pitched 38 degrees down has a forward y of −sin 38 = −0.616, whichever way the
        // hole runs.
        Assert.Equal(MathF.Sin(38 * MathF.PI / 180), -camera.Forward.Y, 4);
        Assert.Equal(15f, Vector3.Distance(camera.Position, cup), 3);
    }
}
