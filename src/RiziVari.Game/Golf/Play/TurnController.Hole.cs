/*
 * Plays a hole as a coroutine that makes one pass per rendered frame and ends once the turn
 * reports itself complete. Each pass reads camera and tap input first, then acts on the ball's
 * state: it places an unspawned ball, waits out a rolling one, or aims and putts a resting one.
 * Ball and turn are joined by keyframe events: the ball's keyframes go into the turn, and the
 * turn's own event refreshes the power-up offers and signals the end of a shot. The static
 * ballPhysics is set at the start and cleared on completion, and the stroke helpers and power-ups
 * read it in between.
 */
using System.Collections;
using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.PowerUps;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Golf.Play;

// The hole routine: one pass of the frame step per rendered frame, from the tee to the cup or the stroke limit.
public sealed partial class TurnController
{
    /// <summary>
    /// Raised before the routine stores the hole id, turn and ball, so a handler must use its
    /// argument and not the static properties.
    /// </summary>
    public static event Action<Turn>? onTurnStart;
    /// <summary>
    /// Raised after the hole effect has played, while IsTakingTurn is still true and ballPhysics is
    /// still set.
    /// </summary>
    public static event Action<Turn>? onTurnComplete;

    private Action<HoleKeyframe>? ballToTurn;

    /// <summary>Runs a player's turn on the hole; the first step runs in the frame it is started.</summary>
    public IEnumerator PlayHole(Turn turn, SceneObject ball)
    {
        onTurnStart?.Invoke(turn);
        // A turn taken is never a replay, even after a replay that a flow change cut short.
        ReplayController.IsReplay = false;
        IsTakingTurn = true;
        CurrentHoleId = turn.HoleId;
        CurrentTurn = turn;
        Time.TimeScale = 1;
        inputState = InputState.None;
        ballPhysics = ball.GetComponent<BallPhysics>();
        var physics = ballPhysics;
        ballToTurn = turn.AddKeyframe;
        if (physics is not null) physics.onAddKeyframe += ballToTurn;
        turn.onAddKeyframe += OnAddKeyframe;
        // Has to follow the assignment of ballPhysics, because the offers are worked out from that
        // static.
        UpdatePowerUpState(turn);
        var inputStartPosition = Vector3.Zero;
        var strokeVector = Vector3.Zero;

        while (true)
        {
            // End of turn.
            if (turn.Complete)
            {
                // A turn that is complete with the ball outside the cup can only have run out of
                // strokes, so the ball is told.
                if (physics is not null && !physics.InHole) physics.OnStrokeLimitReached();
                yield return new WaitSeconds(physics?.EnterHoleEffectLength ?? 0);
                onTurnComplete?.Invoke(turn);
                IsTakingTurn = false;
                // Unhooked only after the effect wait and the event, so keyframes the ball adds in
                // that time still reach the turn.
                if (physics is not null) physics.onAddKeyframe -= ballToTurn;
                turn.onAddKeyframe -= OnAddKeyframe;
                ballPhysics = null;
                yield return new WaitSeconds(0.5);
                yield break;
            }

            // A press on the interface is never a stroke.
            if (Input.IsPointerOverUi || UiSystem.SelectedObject is not null)
            {
                // Skips the rest of the pass, so an aim in progress is dropped and neither the tap
                // window nor the hint timer advances.
                club?.CancelStroke();
                inputState = InputState.None;
                yield return null;
                continue;
            }

            // Buttons, camera drag, zoom, pan, taps.
            var noInput = !Input.GetMouseButton(1) && !Input.GetMouseButton(0);
            if (Input.GetMouseButtonDown(1))
            {
                // The camera takes over from an aim in progress. While the state is Camera, a left
                // press neither places the ball nor starts a stroke.
                club?.CancelStroke();
                inputState = InputState.Camera;
                firstCameraMovePoint = Pointer;
            }
            ReadZoomGestures();
            ReadPan();
            // The order matters: the press is counted, the window is advanced, then the count is
            // tested. A second press 0.2 s after the first still finds about 0.1 s of the 0.3 s
            // window, so the count reaches 2 and this frame is the double tap.
            if (inputState == InputState.None && Input.GetMouseButtonDown(0)) TapStart();
            AdvanceTapWindow();
            if (DoubleTapFrame)
            {
                onDoubleTap?.Invoke();
                ActionCamera.DoubleTapZoom();
                ResetTapTracking();
            }

            // Tee hint state.
            var spawned = physics is not null && physics.Spawned;
            StartPad.SpawningBall = !spawned;
            StartPad.helpingHand = placeBallHelpingHand;

            // The ball: placed on the tee, waited for while it rolls, or aimed and putted while it rests.
            if (physics is null) { }
            else if (!spawned)
            {
                // Repeated each pass until the ball is spawned, which holds the hint timer at its
                // full length, so the countdown starts from the placement.
                CleanUpHelpingHand();
                if (inputState == InputState.None && Input.GetMouseButtonDown(0))
                {
                    // The nested routine is stepped by hand so that its waits are passed on to
                    // whatever runs this one.
                    var routine = PlaceBall(physics);
                    while (routine.MoveNext()) yield return routine.Current;
                }
            }
            else if (!physics.AtRest)
            {
                // Ends a camera drag too. Aiming needs a new button-down, so a press held while
                // the ball rolls does not become a stroke when it stops.
                inputState = InputState.None;
            }
            else
            {
                // The press may land anywhere on the screen. Only the drag measured from this
                // point shapes the stroke.
                if (inputState == InputState.None && Input.GetMouseButtonDown(0))
                {
                    CleanUpHelpingHand();
                    inputStartPosition = Pointer;
                    inputState = InputState.Club;
                    if (club is not null) club.Transform.Position = physics.Position;
                    PowerUpHUDToggle.HidePowerUps();
                }
                if (inputState == InputState.Club)
                {
                    var up = physics.up;
                    var sensitivity = GetInputSensitivity();
                    // The drag is clamped to the length that gives the club's full power, then
                    // turned into a stroke opposite to it. With the default settings and the ball
                    // 40 units deep, sensitivity is 5.5: a drag of 10 units gives speed 55, and
                    // the dead zone and minimum make it 55 - 5 + 2 = 52, provided the club's power
                    // is at least 55.
                    var clamped = ClampInputVectorToMaxStrokePower(GetWorldStrokeVector(inputStartPosition, Pointer, up), sensitivity);
                    strokeVector = GetStrokeVector(clamped, up, sensitivity);
                    // A zero vector means the drag is still inside the dead zone or has no valid
                    // aim. Releasing then cancels the club and costs no stroke.
                    if (strokeVector.Length() > 0)
                    {
                        // A press that became a drag must not count as half of a double tap.
                        ResetTapTracking();
                        club?.SetStrokeVector(physics, strokeVector, clamped, up, inputStartPosition, chipShot);
                        if (Input.GetMouseButtonUp(0))
                        {
                            // Release and putt.
                            club?.SetStrokeVector(physics, strokeVector, clamped, up, inputStartPosition, chipShot);
                            if (club is not null)
                            {
                                // The pass is held here for the whole swing, so the putt uses the
                                // aim from the frame of the release.
                                var swing = club.Swing();
                                while (swing.MoveNext()) yield return swing.Current;
                            }
                            yield return WaitPhysicsStep.Instance;
                            physics.Putt(strokeVector);
                            // Once the turn has no strokes left, the ball may not respawn.
                            physics.CanRespawn = !turn.StrokeLimitReached;
                            if (longShot) physics.ActivatePowerStrikeEffect();
                            // Both power-ups last for one stroke. They are cleared only now
                            // because GetClub picks the club by them during the aim and the effect
                            // above tests longShot.
                            longShot = false;
                            chipShot = false;
                            onShotBegin?.Invoke();
                        }
                        strokeVector = Vector3.Zero;
                    }
                    else
                    {
                        club?.CancelStroke();
                        strokeVector = Vector3.Zero;
                    }
                }
            }

            // Frame end: the touch indicator follows the aim; with no button held the drag ends, the power-ups
            // are refreshed and the first-stroke hint counts down.
            if (touchIndicator is not null)
            {
                touchIndicator.SceneObject.SetActive(inputState == InputState.Club);
                touchIndicator.Rect.AnchoredPosition = new Vector2(inputStartPosition.X, inputStartPosition.Y);
            }
            if (noInput)
            {
                // Done last because the frame of a release can already have no button held, and
                // clearing the state earlier would lose the putt.
                inputState = InputState.None;
                UpdatePowerUpState(turn);
                if (turn.GetStrokeCount() == 0 && physics is not null)
                {
                    // Counts unscaled time, and only in frames without a button held, until the
                    // first stroke. The hint is parented to the ball, and a new one is made only
                    // when none exists.
                    strokeHelpTimer -= TimeController.UnscaledDeltaTime;
                    if (strokeHelpTimer <= 0 && !strokeHelpingHandInstance.Exists() && swingHelpingHand is not null)
                        strokeHelpingHandInstance = SceneObject.Instantiate(swingHelpingHand, physics.Transform);
                }
            }
            yield return null;
        }
    }

    private static Vector3 Pointer => new(Input.MousePosition.X, Input.MousePosition.Y, 0);

    /// <summary>Looks for the tee under the pointer and spawns the ball there one physics step later.</summary>
    private IEnumerator PlaceBall(BallPhysics physics)
    {
        var camera = CameraController.RenderCamera;
        if (camera is null) yield break;
        // Triggers are included so that a pad with a trigger collider is found as well.
        var hits = PhysicsWorld.RaycastAll(camera.ScreenPointToRay(Input.MousePosition), float.PositiveInfinity, PhysicsWorld.AllLayers, QueryTriggers.Collide);
        var padLayer = LayerManager.StartPadLayer;
        foreach (var hit in hits)
        {
            if (hit.Layer != padLayer) continue;
            // The press that places the ball must not count as the first of a double tap.
            ResetTapTracking();
            yield return WaitPhysicsStep.Instance;
            // Looked up after the physics step, so a pad that was disabled meanwhile is passed
            // over and the next hit is tried.
            var pad = hit.SceneObject?.GetComponent<StartPad>();
            if (pad is null || !pad.IsActiveAndEnabled) continue;
            // Turns the world's gravity to pull against the pad's up axis at unchanged strength,
            // before the ball is spawned. A length of 9.81 and an up of (1, 0, 0) give (-9.81, 0,
            // 0).
            if (pad.transformGravity)
                PhysicsWorld.Gravity = pad.Transform.Up * -PhysicsWorld.Gravity.Length();
            // Lifted by the ball's radius as drawn: the collider's own radius would sink a scaled ball into the tee.
            physics.Spawn(hit.Point + hit.Normal * physics.Radius);
            ResetTapTracking();
            onBallPlaced?.Invoke(physics);
            yield break;
        }
    }

    /// <summary>
    /// Handles the turn's keyframe event. Offers depend on which keyframes the turn holds, so each
    /// new one calls for a refresh, and a stop-simulation keyframe also ends the shot.
    /// </summary>
    public void OnAddKeyframe(Turn turn, HoleKeyframe keyframe)
    {
        UpdatePowerUpState(turn);
        if (Turn.IsStopSimulationKeyframe(keyframe)) onShotEnd?.Invoke();
    }

    /// <summary>
    /// Works out the four offers and sends them to the buttons. All need a turn and a ball at rest,
    /// so a null turn withdraws them all. Each power-up is offered until its keyframe is in the
    /// turn; an armed chip or long shot is withdrawn at once by its flag, and a mulligan also needs
    /// a stroke to undo.
    /// </summary>
    public static void UpdatePowerUpState(Turn? turn)
    {
        var ball = ballPhysics.Exists() ? ballPhysics : null;
        var ready = turn is not null && ball is not null && ball.AtRest;
        var mulligan = ready && !turn!.HasKeyframeOfType(KeyframeType.Mulligan) && turn.GetStrokeCount() > 0;
        var chip = ready && !chipShot && !turn!.HasKeyframeOfType(KeyframeType.ChipShot);
        var magnet = ready && !turn!.HasKeyframeOfType(KeyframeType.Magnet);
        var longShotAvailable = ready && !longShot && !turn!.HasKeyframeOfType(KeyframeType.LongShot);
        RaiseCanUse(mulligan, chip, magnet, longShotAvailable);
        // With nothing to offer, the HUD is left as it is, not closed.
        if (!(mulligan || chip || magnet || longShotAvailable)) return;
        // In pass and play the HUD opens only for a player whose pool covers the price.
        if (CommonController.GetGameTypeStatic() == RiziVariGame.GameType.PassAndPlay
            && CommonController.GetCurrentPlayerCurrencyStatic(Constants.ChilliConnect.Currency.Coins) < PowerUpCost) return;
        PowerUpHUDToggle.ShowPowerUps();
    }
}
