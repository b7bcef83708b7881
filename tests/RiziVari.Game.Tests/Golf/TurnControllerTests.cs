/*
 * Plays turns through TurnController.PlayHole with scripted input and checks the turn, the ball
 * and the static events. SetUpHole builds the scene and starts the routine; a test then taps the
 * tee to place the ball and drags back from it to putt. The host runs frames of 1/60 s and passes
 * each input frame to a lambda. Pointer position and held buttons carry over between frames, so a
 * press lasts until a later frame releases it. Event handlers are attached before the input that
 * should raise them.
 */
using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Aiming;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Tests.Golf;

/// <summary>The hole routine driven by scripted pointer input on the test hole.</summary>
public class TurnControllerTests : GolfTest
{
    private TurnController controller = null!;
    private Camera camera = null!;
    private BallPhysics ball = null!;
    private Turn turn = null!;
    private readonly HeadlessHost host = new(1.0 / 60);

    private void SetUpHole(int strokeLimit = 8)
    {
        LoadHole();
        SceneObject.FindFirst<StartPad>()!.SceneObject.Layer = LayerManager.StartPadLayer;
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 30, -40);
        // From (0, 30, -40), going 30 down and 24 forward meets the ground at (0, 0, -16), on the
        // hole's centre line.
        camObj.Transform.Rotation = QuaternionUtil.LookRotation(Vector3.Normalize(new Vector3(0, -30, 24)), Vector3.UnitY);
        controller = new SceneObject("Turn").AddComponent<TurnController>();
        controller.putter = new ClubSettings { power = 30 };
        controller.wedge = new ClubSettings { power = 26, angle = 40 };
        controller.powerPutter = new ClubSettings { power = 48 };
        controller.powerWedge = new ClubSettings { power = 40, angle = 45 };
        ball = NewBall();
        var game = new RiziVariGame { gameId = "g" };
        game.course.Add(TestHole);
        game.playerIds.Add("p");
        // The game holds one hole and one player, so both indexes are 0.
        turn = new Turn(game, 0, 0, strokeLimit);
        // One frame passes before the routine starts, so the new scene objects have been through a
        // frame when PlayHole first uses them.
        host.Run(1);
        controller.StartRoutine(controller.PlayHole(turn, ball.SceneObject));
    }

    private Vector2 Screen(Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private void Tap(Vector2 at)
    {
        // Press and release go in separate frames, so the controller sees the button held for one
        // whole frame.
        host.Run(1, (_, f) => { f.PointerPosition = at; f.ButtonsHeld[0] = true; });
        host.Run(1, (_, f) => f.ButtonsHeld[0] = false);
    }

    /// <summary>Presses on the ball and pulls back from <paramref name="towards"/> as far as a launch at the speed takes, then releases.</summary>
    private void Putt(float launchSpeed, Vector3 towards)
    {
        var from = Screen(ball.Position);
        // The direction is worked out on screen from two projected points, so it holds under the
        // tilted camera. The target must not project onto the ball's own screen point, because
        // normalizing a zero vector gives NaN.
        var away = Vector2.Normalize(from - Screen(ball.Position + towards));
        Drag(from, from + away * DragPixelsFor(controller, launchSpeed, Input.ScreenHeight));
    }

    /// <summary>Presses at one point, moves to the other over a few frames, releases.</summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        host.Run(1, (_, f) => { f.PointerPosition = from; f.ButtonsHeld[0] = true; });
        // The steps are 1/4, 2/4, 3/4 and 1, so the pointer reaches the end point before the
        // release frame. The button stays held from the press frame.
        host.Run(4, (i, f) => f.PointerPosition = Vector2.Lerp(from, to, (i + 1) / 4f));
        host.Run(1, (_, f) => f.ButtonsHeld[0] = false);
    }

    [Fact]
    public void A_tap_on_the_tee_places_the_ball_and_a_drag_back_putts_it()
    {
        SetUpHole();
        // No frame has run since SetUpHole returned, so StartRoutine must already have carried
        // PlayHole far enough to mark the turn as begun.
        Assert.True(TurnController.IsTakingTurn);
        Assert.Equal(TestHole, TurnController.CurrentHoleId);
        BallPhysics? placed = null;
        TurnController.onBallPlaced += b => placed = b;

        // The tap aims at the ground under the tee point, not at the height where the ball will
        // sit.
        Tap(Screen(TeePoint with { Y = 0 }));
        host.Run(3);
        Assert.Same(ball, placed);
        Assert.True(ball.Spawned);
        // The ball's position is its centre, so on the ground it lies one radius up.
        Assert.InRange(ball.Position.Y, ball.Radius - 0.05f, ball.Radius + 0.05f);

        var shots = 0;
        TurnController.onShotBegin += () => shots++;
        Putt(8f, Vector3.UnitZ);
        host.Run(2);
        Assert.Equal(1, shots);
        Assert.Equal(1, turn.GetStrokeCount());
        // Only the first three keyframes are compared, because the rolling ball may add more.
        Assert.Equal([KeyframeType.Spawn, KeyframeType.Putt, KeyframeType.Impulse], turn.keyframes.Take(3).Select(k => k.KeyframeType));
        Assert.True(turn.keyframes[1].ToString().Length > 0);
    }

    [Fact]
    public void A_click_on_the_tee_shorter_than_a_frame_places_the_ball_and_the_next_press_aims()
    {
        SetUpHole();
        // ButtonPresses reports a press that began and ended inside the frame, while ButtonsHeld
        // stays false. Code that looked only at the held state would miss this click.
        host.Run(1, (_, f) => { f.PointerPosition = Screen(TeePoint with { Y = 0 }); f.ButtonPresses[0] = 1; });
        host.Run(3);
        Assert.True(ball.Spawned);
        // The short click must not leave the controller aiming, or the next press would not start
        // a fresh stroke.
        Assert.Equal(InputState.None, controller.CurrentInputState);

        var shots = 0;
        TurnController.onShotBegin += () => shots++;
        Putt(8f, Vector3.UnitZ);
        host.Run(2);
        Assert.Equal(1, shots);
    }

    [Fact]
    public void A_drag_inside_the_dead_zone_plays_nothing_and_a_press_over_the_interface_never_aims()
    {
        SetUpHole();
        Tap(Screen(TeePoint with { Y = 0 }));
        host.Run(3);
        // Ten pixels is a real drag from the ball, but too short to leave the dead zone, so no
        // stroke is counted.
        Drag(Screen(ball.Position), Screen(ball.Position) - new Vector2(0, 10));
        host.Run(2);
        Assert.Equal(0, turn.GetStrokeCount());

        // The pull below asks for a launch speed of 20, well clear of the dead zone, so the
        // interface check is what has to stop it.
        Input.PointerOverUiQuery = () => true;
        Putt(20f, Vector3.UnitZ);
        host.Run(2);
        Assert.Equal(0, turn.GetStrokeCount());
        Assert.Equal(InputState.None, controller.CurrentInputState);
    }

    [Fact]
    public void The_turn_ends_at_the_stroke_limit_and_reports_complete()
    {
        SetUpHole(strokeLimit: 1);
        Turn? completed = null;
        TurnController.onTurnComplete += t => completed = t;
        Tap(Screen(TeePoint with { Y = 0 }));
        host.Run(3);
        Putt(5f, Vector3.UnitZ);
        // 3000 frames are 50 seconds of play, time for the ball to roll out and the turn to close.
        Assert.True(host.RunUntil(() => completed is not null, 3000));
        Assert.Same(turn, completed);
        Assert.True(turn.Complete);
        Assert.False(TurnController.IsTakingTurn);
    }

    [Fact]
    public void Putts_from_the_tee_sink_the_ball_and_end_the_turn()
    {
        SetUpHole();
        Turn? completed = null;
        TurnController.onTurnComplete += t => completed = t;
        Tap(Screen(TeePoint with { Y = 0 }));
        host.Run(3);
        // Six shots stay below the limit of eight, so the turn cannot complete here by running out
        // of strokes.
        for (var shot = 0; shot < 6 && completed is null; shot++)
        {
            Assert.True(host.RunUntil(() => ball.AtRest || completed is not null, 3000));
            if (completed is not null) break;
            // Aim at the cup from wherever the ball lies, a little short of a full drag.
            var toCup = new Vector3(0, 0, 31) - ball.Position;
            // Flattened so that distance and direction run along the ground. The launch speed
            // below is 4 plus 0.6 per unit: 10 for a cup 10 units away, and held at 27 beyond
            // about 38 units.
            toCup.Y = 0;
            // A full launch carries a rolling ball over the water to the cup.
            Putt(MathF.Min(27f, 4f + toCup.Length() * 0.6f), toCup);
            // Gives the ball up to ten frames to leave its rest. Without this, the next pass could
            // find it still at rest and putt again at once.
            host.RunUntil(() => !ball.AtRest, 10);
        }
        host.RunUntil(() => completed is not null, 3000);
        // On failure the message lists the recorded keyframes, which show how far the turn got.
        Assert.True(completed is not null, string.Join(", ", turn.keyframes.Select(k => k.ToString())));
        Assert.True(turn.BallSunk, string.Join(", ", turn.keyframes.Select(k => k.KeyframeType)));
    }

    private ActionCamera AddRig()
    {
        var rig = new SceneObject("Rig");
        rig.AddComponent<RiziVari.Runtime.Cameras.MixingCamera>();
        var cam = rig.AddComponent<ActionCamera>();
        // A zero-length tick runs a frame for the new rig without using up any play time.
        Engine.Tick(0);
        return cam;
    }

    [Fact]
    public void Reset_reports_every_power_up_unavailable()
    {
        // All four events feed one list, so the check below covers both the number of reports and
        // their values.
        var reported = new List<bool>();
        TurnController.onCanMulligaUpdated += reported.Add;
        TurnController.onCanChipShotUpdated += reported.Add;
        TurnController.onCanMagnetUpdated += reported.Add;
        TurnController.onCanLongShotUpdated += reported.Add;
        // Both flags are armed first, so the last check shows that Reset clears them.
        TurnController.chipShot = TurnController.longShot = true;
        TurnController.Reset();
        Assert.Equal([false, false, false, false], reported);
        Assert.False(TurnController.IsChipShotActive() || TurnController.IsLongShotActive());
    }

    [Fact]
    public void Power_ups_are_offered_once_per_turn_and_the_mulligan_only_after_a_stroke()
    {
        SetUpHole();
        bool mulligan = false, chip = false, magnet = false, longShot = false;
        TurnController.onCanMulligaUpdated += v => mulligan = v;
        TurnController.onCanChipShotUpdated += v => chip = v;
        TurnController.onCanMagnetUpdated += v => magnet = v;
        TurnController.onCanLongShotUpdated += v => longShot = v;
        Tap(Screen(TeePoint with { Y = 0 }));
        host.Run(3);
        // The mulligan is still withheld because no stroke has been played; the other three are
        // open as soon as the ball lies on the tee.
        Assert.Equal((false, true, true, true), (mulligan, chip, magnet, longShot));

        TurnController.ChipShot();
        TurnController.LongShot();
        host.Run(1);
        Assert.Equal((false, false), (chip, longShot));
        // With both power-ups armed, the choice is the power wedge, not either single club.
        Assert.Same(controller.powerWedge, controller.GetClub());

        Putt(6f, Vector3.UnitZ);
        host.Run(15); // the club's swing, then the putt
        Assert.Equal(1, turn.GetStrokeCount());
        // The stroke uses up the armed flags, so the next one would go back to the plain putter.
        Assert.False(TurnController.IsChipShotActive() || TurnController.IsLongShotActive());
        Assert.True(host.RunUntil(() => ball.AtRest, 3000));
        // One more frame lets the controller report its offers for the resting ball. Chip and long
        // shot stay withdrawn because they were used, the unused magnet is still offered, and the
        // mulligan opens now that there is a stroke.
        host.Run(1);
        Assert.Equal((true, false, true, false), (mulligan, chip, magnet, longShot));
    }

    [Fact]
    public void A_turn_complete_before_it_starts_goes_straight_to_its_end()
    {
        LoadHole();
        controller = new SceneObject("Turn").AddComponent<TurnController>();
        ball = NewBall();
        var game = new RiziVariGame { gameId = "g" };
        game.course.Add(TestHole);
        game.playerIds.Add("p");
        turn = new Turn(game, 0, 0, 8);
        // An EnterHole keyframe makes the turn complete before PlayHole sees it. The scene
        // therefore needs no camera or clubs, as no aiming takes place.
        turn.AddKeyframe(new HoleKeyframe(KeyframeType.EnterHole));
        Turn? completed = null;
        TurnController.onTurnComplete += t => completed = t;
        host.Run(1);
        var routine = controller.StartRoutine(controller.PlayHole(turn, ball.SceneObject));
        Assert.True(host.RunUntil(() => completed is not null, 10));
        // The routine may run on after it reports completion, so its end is awaited separately;
        // the ball reference is checked only after that.
        Assert.True(host.RunUntil(() => routine.IsDone, 60));
        Assert.Null(TurnController.ballPhysics);
    }

    [Fact]
    public void The_stroke_hint_shows_after_five_idle_seconds_once_the_ball_is_placed()
    {
        SetUpHole();
        controller.swingHelpingHand = new SceneObject("Hint template");
        // 400 frames are about 6.7 seconds, longer than the five-second wait, yet no hint may show
        // because the ball has not been placed.
        host.Run(400);
        Assert.Null(controller.strokeHelpingHandInstance);
        Tap(Screen(TeePoint with { Y = 0 }));
        // 280 frames are about 4.7 seconds, just short of the wait; the 40 that follow bring it to
        // about 5.3.
        host.Run(280);
        Assert.Null(controller.strokeHelpingHandInstance);
        host.Run(40);
        Assert.NotNull(controller.strokeHelpingHandInstance);
        // The hint is a child of the ball, so it moves along with it.
        Assert.Same(ball.Transform, controller.strokeHelpingHandInstance!.Transform.Parent);
    }

    [Fact]
    public void Two_quick_taps_toggle_the_zoom_and_a_right_drag_pans()
    {
        SetUpHole();
        var rig = AddRig();
        ActionCamera.SetZoom(0.2f);
        var open = Screen(new Vector3(4, 0, 10));
        // Each tap takes two frames, so the second press comes about 0.03 seconds after the first,
        // well inside the double-tap window.
        Tap(open);
        Tap(open);
        host.Run(20);
        Assert.Equal(1f, rig.CurrentZoom, 3);

        // Button 1 goes down without moving the pointer, and the move follows in the next frame,
        // so the pan has a starting point to measure from.
        host.Run(1, (_, f) => { f.PointerPosition = open; f.ButtonsHeld[1] = true; });
        host.Run(1, (_, f) => f.PointerPosition = open + new Vector2(0, -60));
        Assert.Equal(InputState.Camera, controller.CurrentInputState);
        host.Run(1);
        Assert.True(rig.InputOffset.Length() > 0.5f, $"{rig.InputOffset}");
        host.Run(1, (_, f) => f.ButtonsHeld[1] = false);
        // One second after the release the view must have drifted back, so the pan offset lasts
        // only as long as the drag.
        host.Run(60);
        Assert.True(rig.InputOffset.Length() < 0.1f);
    }

    [Fact]
    public void Without_touch_the_wheel_and_the_keys_zoom()
    {
        SetUpHole();
        var rig = AddRig();
        Input.TouchSupported = false;
        ActionCamera.SetZoom(0.2f);
        host.Run(1, (_, f) => f.Wheel = 1);
        // One wheel notch adds 1.2 * 0.25 = 0.3, taking the zoom from 0.2 to 0.5.
        Assert.Equal(0.2f + 1.2f * 0.25f, rig.CurrentZoom, 4);
        // Half a second of holding the key has to undo the wheel's 0.3 and go below the starting
        // zoom.
        host.Run(30, (_, f) => f.KeysHeld.Add(Key.A));
        Assert.True(rig.CurrentZoom < 0.2f);
        // Held keys carry over between frames, so the key is let go explicitly.
        host.Run(1, (_, f) => f.KeysHeld.Clear());
    }
}
