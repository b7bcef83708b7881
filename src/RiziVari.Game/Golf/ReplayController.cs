using System.Collections;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Props;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Golf;

/// <summary>
/// Re-enacts a recorded turn on a fresh ball at the recorded hole times, the physics moving the ball in
/// between; idle stretches (the player aiming) are fast-forwarded.
/// </summary>
public static class ReplayController
{
    /// <summary>Idle stretches shorter than this (hole seconds before the next keyframe) play at normal speed.</summary>
    private const double FastForwardLead = 1;

    private static bool skipReplay;

    public static event Action? onShotBegin;

    internal static void RaiseShotBegin() => onShotBegin?.Invoke();

    static ReplayController() => Engine.ResetHooks += () =>
    {
        IsReplay = false;
        skipReplay = false;
        onShotBegin = null;
    };

    /// <summary>True while a turn's replay runs; replays count no statistics or goals and show no hints.</summary>
    public static bool IsReplay { get; set; }

    /// <summary>The skip was asked for; read after the routine ended.</summary>
    public static bool WasSkipped => skipReplay;

    /// <summary>Why the last replay was refused, or null when it was not.</summary>
    public static string? RefusedReason { get; private set; }

    public static void SkipReplay() => skipReplay = true;

    /// <summary>Movement below this (units or radians a second) is a body at rest.</summary>
    private const float StillSpeed = 1e-3f;

    /// <summary>A cannon holds the ball until the player taps: in flight, but resting until the recorded shot.</summary>
    private static bool IsHeld(BallPhysics ball)
    {
        foreach (var cannon in SceneObject.FindAll<Cannon>())
            if (ReferenceEquals(cannon.LoadedBall, ball)) return true;
        return false;
    }

    /// <summary>
    /// The ball lies still (kinematic, or not on the course) and no other body is moving: skipping hole time then
    /// changes nothing but the props, whose pose follows the hole clock. A loose crate still sliding keeps the wait.
    /// </summary>
    private static bool NothingMoves(BallPhysics ball)
    {
        if (ball.Spawned && !ball.IsKinematic) return false;
        foreach (var body in SceneObject.FindAll<Rigidbody>())
        {
            if (body.IsKinematic || ReferenceEquals(body, ball.body)) continue;
            if (body.Velocity.Length() > StillSpeed || body.AngularVelocity.Length() > StillSpeed) return false;
        }
        return true;
    }

    /// <summary>
    /// The routine that replays <paramref name="turn"/> on the ball object. A record that fails the shot
    /// record's checks (it came from another device) is refused before anything is re-enacted.
    /// </summary>
    public static IEnumerator ReplayTurn(Turn turn, SceneObject ballObject, float fastForwardSpeed)
    {
        Time.TimeScale = 1;
        skipReplay = false;
        RefusedReason = null;
        IsReplay = true;
        var ball = ballObject.GetComponent<BallPhysics>();
        // The props that follow the shots (coffins, sound triggers) hear them as in the live turn: a shot
        // ends when the ball records a stop; re-enacting that stop records it again and is not a second end.
        HoleKeyframe? lastRecorded = null;
        void OnBallKeyframe(HoleKeyframe recorded)
        {
            if (Turn.IsStopSimulationKeyframe(recorded) && !recorded.SameAs(lastRecorded)) TurnController.RaiseShotEnd();
            lastRecorded = recorded;
        }
        // However the replay ends (its last keyframe, a skip, or a flow change that stops it), the time scale
        // and the replay flag are the live game's again.
        try
        {
            ActionCamera.SetBall(ball);
            yield return WaitPhysicsStep.Instance;
            var problem = ball is null ? "the ball object has no ball" : null;
            if (problem is null && !ShotRecord.Validate(turn.keyframes, out var error)) problem = error;
            if (problem is not null || ball is null)
            {
                RefusedReason = problem;
                LogFile.LogError("Replay refused: " + RefusedReason);
                yield break;
            }
            ball.onAddKeyframe += OnBallKeyframe;
            // The count is read again before each keyframe: a live record may still grow.
            for (var i = 0; i < turn.keyframes.Count; i++)
            {
                var k = turn.keyframes[i];
                if (k.KeyframeType == KeyframeType.Putt) RaiseShotBegin();
                // Compared in whole hundredths, as the keyframe was stamped, so no frame rate lands a step early.
                while (!skipReplay && HoleKeyframe.QuantiseTime(TimeController.HoleTime) < k.time)
                {
                    var idle = (!ball.InMotion || IsHeld(ball)) && k.TimestampSeconds - TimeController.HoleTime > FastForwardLead;
                    // Nothing on the course can move: the wait is skipped but for its last second, which plays as recorded.
                    if (idle && NothingMoves(ball))
                    {
                        TimeController.SetHoleTime(k.TimestampSeconds - FastForwardLead);
                        idle = false;
                    }
                    Time.TimeScale = idle ? fastForwardSpeed : 1;
                    yield return WaitPhysicsStep.Instance;
                }
                if (skipReplay) yield break;
                k.SetState(ball);
                if (k.KeyframeType == KeyframeType.Putt) TurnController.RaiseShotBegin();
            }
        }
        finally
        {
            if (ball is not null) ball.onAddKeyframe -= OnBallKeyframe;
            Time.TimeScale = 1;
            IsReplay = false;
        }
    }
}
