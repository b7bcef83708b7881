using System.Numerics;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Golf.Props;

/// <summary>Plays a sound when the ball passes, once per shot or on every step it touches.</summary>
public sealed class BallSoundEffectTrigger : Behaviour, IBallTrigger
{
    public SoundEffectDefinition? sound;
    public bool playOncePerShot;
    public bool playedThisShot;

    protected override void Awake() => TurnController.onShotEnd += OnShotEnd;

    protected override void OnDestroy() => TurnController.onShotEnd -= OnShotEnd;

    public void OnShotEnd() => playedThisShot = false;

    public void OnBallEnter(BallPhysics ball, Vector3 contactPoint)
    {
        if (playOncePerShot && playedThisShot) return;
        SoundEffectManager.Play(sound, null, 0, 0);
        playedThisShot = true;
    }
}
