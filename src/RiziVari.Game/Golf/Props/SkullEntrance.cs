/*
 * Plays the skull's bite, hands the ball to a Teleport by calling its OnBallEnter directly, and
 * then switches the turning off.
 */
using System.Numerics;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Decorations;

namespace RiziVari.Game.Golf.Props;

/// <summary>A skull that swallows the ball into its teleport and stops turning.</summary>
public sealed class SkullEntrance : Behaviour, IBallTrigger
{
    public AnimationPlayer? animator;
    public Teleport? teleport;
    public SoundEffectDefinition? eatSound;
    public string eatBallAnimation = "";
    public Rotate? rotate;

    public void OnBallEnter(BallPhysics ball, Vector3 contactPoint)
    {
        if (animator is not null && eatBallAnimation.Length > 0) animator.CrossFade(eatBallAnimation, 0.2f);
        SoundEffectManager.Play(eatSound, null, 0, 0);
        // The teleport runs its own routine on the ball, so the journey goes on after this method
        // has returned.
        teleport?.OnBallEnter(ball, contactPoint);
        if (rotate is not null) rotate.Enabled = false;
    }
}
