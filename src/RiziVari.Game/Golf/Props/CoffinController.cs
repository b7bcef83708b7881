/*
 * Runs a coffin as a small state machine: Flick opens it from Closed, Eat swallows a ball from
 * Open, and Close shuts it from Open when a shot ends. Calls made in another state are ignored.
 * Flick and Eat start routines that set the new state themselves, and each transition first stops
 * the routine still running. The lid is a trigger while closed and turns solid half a second after
 * a flick.
 */
using System.Collections;
using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Events.Statistics;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Golf.Props;

/// <summary>A coffin whose lid flicks the ball and which eats a ball that drops in while it is open.</summary>
public sealed partial class CoffinController : Behaviour
{
    public CoffinState state;
    public AnimationPlayer? animator;
    public Collider? lidCollider;
    public Vector3 flickDirection = Vector3.UnitZ;
    public float flickPower = 10f;
    public string openAnimation = "", closeAnimation = "", eatAnimation = "", burpAnimation = "";
    public SoundEffectDefinition? flickSound, closeSound, eatSound, burpSound;
    public float angleScalar = 1f;
    public float velocityScalar = 1f;
    /// <summary>Seconds the eat animation lasts when the animator has no such state.</summary>
    public float eatLength = 1f;

    /// <summary>
    /// A disabled coffin misses shot ends and keeps the state it had.
    /// </summary>
    protected override void OnEnable() => TurnController.onShotEnd += Close;

    protected override void OnDisable() => TurnController.onShotEnd -= Close;

    public void Flick(BallPhysics ball)
    {
        if (state != CoffinState.Closed) return;
        StopAllRoutines();
        StartRoutine(FlickBall(ball));
    }

    public void Eat(BallPhysics ball)
    {
        if (state != CoffinState.Open) return;
        StopAllRoutines();
        StartRoutine(EatBall(ball));
    }

    public void Close()
    {
        // While Eating this does nothing, because EatBall closes the coffin itself when its wait
        // is over.
        if (state != CoffinState.Open) return;
        // A FlickBall still in its half-second wait would otherwise make the lid solid after the
        // coffin had closed.
        StopAllRoutines();
        SoundEffectManager.Play(closeSound, null, 0, 0);
        EnterClosed();
        CrossFade(closeAnimation, 0.4f);
    }

    /// <summary>The velocity a flick gives a ball arriving with velocity v.</summary>
    public Vector3 FlickVelocity(Vector3 v)
    {
        // The flick in world space, with flickPower as its length.
        var f = Vector3.Transform(MathUtil.Normalize(flickDirection) * flickPower, Transform.Rotation);
        var gDir = MathUtil.Normalize(PhysicsWorld.Gravity);
        var fh = MathUtil.Normalize(MathUtil.ProjectOnPlane(f, gDir));
        var vh = MathUtil.Normalize(MathUtil.ProjectOnPlane(v, gDir));
        var turned = v;
        // A ball heading against the flick is first mirrored on the plane across the coffin's
        // forward axis. With forward and flick along Z, an arrival of (1, 0, -5) becomes (1, 0,
        // 5).
        if (Vector3.Dot(fh, vh) < 0)
        {
            var n = Transform.Forward;
            turned = turned - 2f * Vector3.Dot(turned, n) * n;
        }
        var theta = MathUtil.Angle(turned, f);
        // The angle is in degrees and becomes radians here. angleScalar is the share of it to
        // turn: 1 lines the ball up with the flick, 0.5 goes halfway.
        var rotated = TurnController.RotateTowards(turned, f, angleScalar * theta * MathF.PI / 180f);
        // velocityScalar is likewise the share of the speed gap to close: a ball at 4 with a flick
        // of 10 and a scalar of 0.5 leaves at 7.
        var length = MathUtil.MoveTowards(turned.Length(), f.Length(), velocityScalar * MathF.Abs(turned.Length() - f.Length()));
        var result = MathUtil.Normalize(rotated) * length;
        // When no direction is left, as for a ball at rest, the flick's own direction is used so
        // the speed is not lost.
        if (result == Vector3.Zero && length > 0) result = MathUtil.Normalize(f) * length;
        // Height comes from the flick alone, so the final speed can differ from length.
        result.Y = f.Y;
        return result;
    }

    public IEnumerator FlickBall(BallPhysics ball)
    {
        SoundEffectManager.Play(flickSound, null, 0, 0);
        state = CoffinState.Open;
        CrossFade(openAnimation, 0.1f);
        var v = ball.Velocity;
        // Adding the difference from the current velocity replaces it with the flick's result
        // instead of piling on top.
        ball.body?.AddVelocityChange(FlickVelocity(v) - v);
        StatTracker.Increment(StatId.CoffinSprung, false);
        var wait = PhysicsWait.Seconds(0.5f);
        while (wait.MoveNext()) yield return wait.Current;
        if (lidCollider is not null)
        {
            // The ball's probe finds prop zones as triggers, so the lid turns solid by leaving that state too.
            lidCollider.SceneObject.Layer = LayerManager.DefaultLayer;
            lidCollider.IsTrigger = false;
        }
    }

    public IEnumerator EatBall(BallPhysics ball)
    {
        state = CoffinState.Eating;
        ball.ExternalController = true;
        CrossFade(eatAnimation, 0.4f);
        SoundEffectManager.Play(eatSound, null, 0, 0);
        ball.Death();
        var length = animator is not null && animator.HasState(eatAnimation) ? animator.CurrentStateLength : eatLength;
        var wait = PhysicsWait.Seconds(length);
        while (wait.MoveNext()) yield return wait.Current;
        EnterClosed();
        CrossFade(burpAnimation, 0.1f);
        SoundEffectManager.Play(burpSound, null, 0, 0);
    }

    /// <summary>
    /// Undoes what the end of FlickBall did to the lid, so the ball's probe can find it as a
    /// trigger again. EatBall and Close both come through here.
    /// </summary>
    private void EnterClosed()
    {
        state = CoffinState.Closed;
        if (lidCollider is null) return;
        lidCollider.SceneObject.Layer = LayerManager.TriggerLayer;
        lidCollider.IsTrigger = true;
    }

    private void CrossFade(string clip, float seconds)
    {
        if (animator is not null && clip.Length > 0 && animator.HasState(clip)) animator.CrossFade(clip, seconds);
    }
}
