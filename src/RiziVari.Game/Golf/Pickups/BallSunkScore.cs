using System.Numerics;
using RiziVari.Game.Core.Pools;
using RiziVari.Game.Core.Sound;

namespace RiziVari.Game.Golf.Pickups;

/// <summary>The pop-up shown when the ball is sunk or the stroke limit ends the hole; its copy goes back to the pool when it ends.</summary>
public sealed class BallSunkScore : ScorePopup
{
    public TextLabel3D? scoreText;
    public SoundEffectDefinition? soundEffect;

    /// <summary>How long the copy shows; the end of the turn waits for it.</summary>
    public float Duration { get; private set; }

    protected override TextLabel3D? Text => scoreText;

    /// <summary>Called on the template: a pooled copy one unit in front of the point, towards the camera.</summary>
    public BallSunkScore Spawn(Vector3 position, int score)
    {
        var camera = Camera.Main;
        var at = camera is null ? position : position - camera.Transform.Forward;
        var copy = ShowCopy(this, at, score);
        copy.Duration = copy.timeAlive;
        if (soundEffect is not null) SoundEffectManager.Play(soundEffect, (SceneObject?)null, 0, 0);
        return copy;
    }

    protected override void Frame()
    {
        if (timeAlive <= 0 || Camera.Main is null)
        {
            // Back to the pool, so the next hole's pop-up reuses this copy.
            ObjectPoolManager.DestroyPooled(SceneObject);
            return;
        }
        timeAlive -= (float)Time.DeltaTime;
        FollowCamera();
    }
}
