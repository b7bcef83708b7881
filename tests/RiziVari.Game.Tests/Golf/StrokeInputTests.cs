/*
 * Checks the chain from a pointer drag to a launch velocity. GetWorldStrokeVector maps two screen
 * points to a world vector, ClampInputVectorToMaxStrokePower limits it to the club's power, and
 * GetStrokeVector applies the dead zone and the club's angle. With the putter's power of 30, a
 * dead zone of 5 and a minimum stroke of 2, the launch speed tops out at 30 - 5 + 2 = 27. The club
 * follows the static chipShot and longShot flags, so a test sets them before it asks for a stroke.
 */
using System.Numerics;
using RiziVari.Game.Golf.Aiming;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Tests.Golf;

/// <summary>From a screen drag to the ball's launch velocity, and the club the armed power-ups pick.</summary>
public class StrokeInputTests : GolfTest
{
    private readonly TurnController turn;
    private readonly Camera camera;
    private readonly BallPhysics ball;

    public StrokeInputTests()
    {
        Input.Feed(new InputFrame());
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera = camObj.AddComponent<Camera>();
        // 40 units straight above the ball, screen up along +z.
        camObj.Transform.Position = new Vector3(0, 40, 0);
        // The camera looks along -Y, so world up would be parallel to the view; +Z serves as the
        // up hint instead.
        camObj.Transform.Rotation = QuaternionUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        ball = NewBall();
        turn = new SceneObject("Turn").AddComponent<TurnController>();
        turn.putter = Club(30, 0);
        turn.wedge = Club(26, 40);
        turn.powerPutter = Club(48, 0);
        turn.powerWedge = Club(40, 45);
        Engine.Tick(0);
        TurnController.ballPhysics = ball;
    }

    private static ClubSettings Club(float power, float angle) => new() { power = power, angle = angle };

    /// <summary>
    /// Z is dropped so that both ends of a drag lie in the screen plane.
    /// </summary>
    private Vector3 Screen(Vector3 world) => camera.WorldToScreenPoint(world) with { Z = 0 };

    /// <summary>The launch speed of a drag straight back (down the screen) of <paramref name="pixels"/> from the ball.</summary>
    private Vector3 StrokeOfDrag(float pixels, Vector2 direction)
    {
        var start = Screen(ball.Position);
        var end = start + new Vector3(direction.X, direction.Y, 0) * pixels;
        // The same sensitivity goes to the clamp and to the stroke, because it converts drag
        // length to speed: the clamp stops where length times sensitivity reaches the club's
        // power.
        var sensitivity = turn.GetInputSensitivity();
        var drag = turn.GetWorldStrokeVector(start, end, ball.up);
        return turn.GetStrokeVector(turn.ClampInputVectorToMaxStrokePower(drag, sensitivity), ball.up, sensitivity);
    }

    [Theory]
    [InlineData(540, 960, 40f)]
    [InlineData(540, 960, 12f)]
    [InlineData(1280, 720, 40f)]
    [InlineData(1280, 720, 90f)]
    public void A_third_of_the_window_height_is_a_full_stroke_at_any_window_size_and_zoom(int width, int height, float cameraHeight)
    {
        Input.Feed(new InputFrame { ScreenWidth = width, ScreenHeight = height });
        // Camera height changes how much world a pixel covers, so the sensitivity has to make up
        // for it if a third of the window is to stay a full stroke.
        camera.Transform.Position = new Vector3(0, cameraHeight, 0);
        var third = height / 3f;

        // Full launch: power - deadZone + minStrokePower; half the drag, half the clamped speed.
        Assert.Equal(27f, StrokeOfDrag(third, -Vector2.UnitY).Length(), 2);
        Assert.Equal(27f, StrokeOfDrag(2 * third, -Vector2.UnitY).Length(), 2);
        Assert.Equal(15f - 5f + 2f, StrokeOfDrag(third / 2, -Vector2.UnitY).Length(), 2);
        // Across the screen the same length gives the same stroke.
        Assert.Equal(15f - 5f + 2f, StrokeOfDrag(third / 2, Vector2.UnitX).Length(), 2);
        // The ball goes the other way from the pull: screen up is +z here.
        var stroke = StrokeOfDrag(third, -Vector2.UnitY);
        Assert.True(stroke.Z > 26.9f, $"stroke {stroke} goes forward, away from the drag");
    }

    [Fact]
    public void A_short_drag_stays_in_the_dead_zone_and_the_long_shot_club_hits_harder_for_the_same_drag()
    {
        var third = Input.ScreenHeight / 3f;
        // 4.9 of the club's 30 falls below the dead zone of 5 and gives nothing; 5.01 gives 5.01 -
        // 5 + 2 = 2.01.
        Assert.Equal(0f, StrokeOfDrag(third * 4.9f / 30f, -Vector2.UnitY).Length());
        Assert.Equal(2f, StrokeOfDrag(third * 5.01f / 30f, -Vector2.UnitY).Length(), 1);
        TurnController.longShot = true;
        // The same drag now asks for 48 instead of 30, and the dead zone and minimum stroke
        // together take off 3, leaving 45.
        Assert.Equal(48f - 3f, StrokeOfDrag(third, -Vector2.UnitY).Length(), 2);
        Assert.Equal(24f - 3f, StrokeOfDrag(third / 2, -Vector2.UnitY).Length(), 2);
    }

    [Theory]
    [InlineData(5f / 5.5f, 2f)]          // exactly the dead zone: the weakest stroke
    [InlineData(4.999f / 5.5f, 0f)]      // just inside: cancelled
    [InlineData(0.9f, 0f)]               // 4.95, the worked example's cancelled drag
    [InlineData(0f, 0f)]                 // press and release without moving
    [InlineData(100f, 27f)]              // far past the club's reach: power - deadZone + minStrokePower
    public void The_dead_zone_and_the_club_power_bound_the_launch_speed(float dragLength, float expected)
    {
        // A fixed sensitivity keeps the camera out of the sum: a drag of 100 asks for 550, is held
        // to 30 and launches at 27.
        var sensitivity = 5.5f;
        var clamped = turn.ClampInputVectorToMaxStrokePower(new Vector3(0, 0, -dragLength), sensitivity);
        var stroke = turn.GetStrokeVector(clamped, Vector3.UnitY, sensitivity);
        Assert.Equal(expected, stroke.Length(), 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(40f, 40f)]
    [InlineData(90f, 90f)]
    [InlineData(120f, 90f)]
    public void The_club_angle_lifts_the_stroke_toward_up(float clubAngle, float expectedElevation)
    {
        turn.putter = Club(30, clubAngle);
        var stroke = turn.GetStrokeVector(new Vector3(0, 0, -3), Vector3.UnitY, 5.5f);
        // The arcsine of the upward share gives the elevation in degrees. The angle turns the
        // stroke but leaves its speed at 3 * 5.5 - 5 + 2 = 13.5, and 120 degrees is held to 90.
        var elevation = MathF.Asin(stroke.Y / stroke.Length()) * 180f / MathF.PI;
        Assert.Equal(expectedElevation, elevation, 1);
        Assert.Equal(16.5f - 5f + 2f, stroke.Length(), 3);
    }

    [Fact]
    public void After_the_tee_turns_gravity_the_lift_follows_the_new_up()
    {
        // At 90 degrees the whole stroke points along up, so a lift still using world Y would miss
        // the expected X direction entirely.
        turn.wedge = Club(30, 90);
        TurnController.chipShot = true;
        var up = Vector3.UnitX;
        var stroke = turn.GetStrokeVector(new Vector3(0, 0, -3), up, 5.5f);
        Assert.True(Vector3.Distance(Vector3.Normalize(stroke), up) < 1e-4f, $"{stroke}");
    }

    [Theory]
    [InlineData(false, false, 30f)]
    [InlineData(true, false, 26f)]
    [InlineData(false, true, 48f)]
    [InlineData(true, true, 40f)]
    public void The_armed_power_ups_choose_the_club(bool chip, bool longShot, float power)
    {
        // The four clubs have different powers, so the power alone identifies which one was
        // picked.
        TurnController.chipShot = chip;
        TurnController.longShot = longShot;
        Assert.Equal(power, turn.GetClub()!.power);
    }

    [Fact]
    public void Two_presses_within_the_tap_window_make_a_double_tap_and_a_stroke_clears_the_count()
    {
        turn.TapStart();
        Assert.False(turn.DoubleTapFrame);
        Engine.Tick(0.2);
        turn.TapStart();
        Assert.True(turn.DoubleTapFrame);

        // No time passes between the last tap and the next one, so only a cleared count can keep
        // it from being a double tap.
        turn.ResetTapTracking();
        turn.TapStart();
        Assert.False(turn.DoubleTapFrame);
    }
}
