/*
 * Answers the ball's entry with an animation and a sound, using triggeredThisShot as a latch that
 * mutes repeats when either once-only flag is set. ResetShot, hooked to shot begin from Awake
 * until OnDestroy, clears the latch.
 */
using System.Numerics;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Golf.Props;

/// <summary>Plays an animation and a sound when the ball passes.</summary>
public sealed class BallTriggerProp : Behaviour, IBallTrigger
{
    public AnimationPlayer? animator;
    public string ballEnterAnimtion = "";
    public SoundEffectDefinition? ballEnterSound;
    public bool triggerOncePerHole;
    public bool triggerOncePerShot;
    public bool triggeredThisShot;

    protected override void Awake() => TurnController.onShotBegin += ResetShot;

    protected override void OnDestroy() => TurnController.onShotBegin -= ResetShot;

    public void ResetShot()
    {
        // With triggerOncePerHole set the latch stays closed across shots, even if
        // triggerOncePerShot is set too.
        if (!triggerOncePerHole) triggeredThisShot = false;
    }

    public void OnBallEnter(BallPhysics ball, Vector3 contactPoint)
    {
        if ((triggerOncePerShot || triggerOncePerHole) && triggeredThisShot) return;
        triggeredThisShot = true;
        if (animator is not null && ballEnterAnimtion.Length > 0 && animator.HasState(ballEnterAnimtion)) animator.Play(ballEnterAnimtion);
        SoundEffectManager.Play(ballEnterSound, null, 0, 0);
    }
}
