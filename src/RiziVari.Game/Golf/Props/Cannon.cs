/*
 * Holds a ball and launches it on a tap. OnBallEnter freezes and hides the ball, hooks FireCannon
 * to its onImpulse and, outside a replay, starts WaitForImpulseTrigger. The tap zone only sets
 * impulseDetected; the routine polls that flag and then calls the ball's Impulse. FireCannon
 * reacts to the ball's onImpulse event, plays the fire effect and lets go of the ball, so during a
 * replay the launch has to come from an impulse given elsewhere.
 */
using System.Collections;
using System.Numerics;
using RiziVari.Game.Core.Effects;
using RiziVari.Game.Golf.Aiming;
using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Golf.Props;

/// <summary>Swallows the ball and fires it from the muzzle when the player taps the cannon.</summary>
public sealed class Cannon : Behaviour, IBallTrigger
{
    public float power = 10f;
    public Transform? muzzel;
    public SceneObject? fuse;
    public EffectDefinition? fire, load;
    public SceneObject? helpingHand;
    public TrajectoryLine? trajectoryLine;

    internal SceneObject? helpingHandInstance;
    internal BallPhysics? cannonBall;
    internal bool impulseDetected;
    private ImpulseTrigger? tapZone;

    public BallPhysics? LoadedBall => cannonBall;

    protected override void Awake()
    {
        tapZone = GetComponentInChildren<ImpulseTrigger>(true);
        if (tapZone is not null) tapZone.onImpulseTrigger += OnImpulseTrigger;
        fuse?.SetActive(false);
        SetupTrajectory();
        if (trajectoryLine is not null) trajectoryLine.Draw = false;
    }

    protected override void OnDestroy()
    {
        if (tapZone is not null) tapZone.onImpulseTrigger -= OnImpulseTrigger;
        if (cannonBall is not null) cannonBall.onImpulse -= FireCannon;
    }

    protected override void OnDisable()
    {
        if (trajectoryLine is not null) trajectoryLine.Draw = false;
        RemoveHint();
    }

    /// <summary>
    /// Keeps the drawn line's starting speed equal to the launch speed; call it again if power
    /// changes after Awake.
    /// </summary>
    public void SetupTrajectory()
    {
        if (trajectoryLine is not null) trajectoryLine.initialSpeed = power;
    }

    public void OnBallEnter(BallPhysics ball, Vector3 contactPoint)
    {
        // A second report of the loaded ball would hook FireCannon twice and start a second
        // waiting routine.
        if (cannonBall == ball) return;
        cannonBall = ball;
        if (ball.body is not null) ball.body.Interpolate = false;
        ball.IsKinematic = true;
        ball.IsVisible = false;
        load?.SpawnEffect(Transform.Position, Transform.Rotation, Transform);
        fuse?.SetActive(true);
        ball.onImpulse += FireCannon;
        // The routine runs on the ball, so it does not depend on the cannon's own routines.
        if (!ReplayController.IsReplay) ball.StartRoutine(WaitForImpulseTrigger(this, ball, contactPoint));
    }

    public void OnImpulseTrigger() => impulseDetected = true;

    public static IEnumerator WaitForImpulseTrigger(Cannon cannon, BallPhysics ball, Vector3 contactPoint)
    {
        // The press that sent the ball in must not also fire it.
        while (Input.GetMouseButtonDown(0)) yield return null;
        var hintTimer = 2f;
        // Cleared only once the entering press is over, so a tap noted earlier cannot launch the
        // ball at once.
        cannon.impulseDetected = false;
        while (true)
        {
            // The ball can outlive the cannon, so each pass checks that there is still one to fire
            // from.
            if (!cannon.Exists()) yield break;
            if (cannon.impulseDetected)
            {
                cannon.RemoveHint();
                if (cannon.trajectoryLine is not null) cannon.trajectoryLine.Draw = false;
                var muzzle = cannon.muzzel ?? cannon.Transform;
                ball.Impulse(muzzle.Position, muzzle.Forward * cannon.power);
                ball.ActivatePowerStrikeEffect();
                yield break;
            }
            if (cannon.trajectoryLine is not null) cannon.trajectoryLine.Draw = true;
            // The timer falls by unscaled time from 2, so the hint appears after about two seconds
            // whatever the time scale, and only one exists at a time.
            if (hintTimer < 0 && !cannon.helpingHandInstance.Exists() && cannon.helpingHand is not null)
                cannon.helpingHandInstance = SceneObject.Instantiate(cannon.helpingHand, cannon.Transform);
            hintTimer -= TimeController.UnscaledDeltaTime;
            yield return null;
        }
    }

    public void FireCannon()
    {
        var muzzle = muzzel ?? Transform;
        fire?.SpawnEffect(muzzle.Position, muzzle.Rotation, muzzle);
        fuse?.SetActive(false);
        // Unhooked on the first impulse, so later impulses of the same ball do not set the cannon
        // off again.
        if (cannonBall is not null) cannonBall.onImpulse -= FireCannon;
        cannonBall = null;
    }

    private void RemoveHint()
    {
        if (helpingHandInstance.Exists()) SceneObject.Destroy(helpingHandInstance!);
        helpingHandInstance = null;
    }
}
