using System.Numerics;
using RiziVari.Game.Core.Effects;
using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Golf.Props;

/// <summary>A zone that kills the ball, by its trigger probe or by plain contact.</summary>
public sealed class DeathTrigger : Behaviour, IBallTrigger, ICollisionEnterHandler
{
    public EffectDefinition? deathEffect;

    public void OnBallEnter(BallPhysics ball, Vector3 contactPoint) => Kill(ball);

    public void OnCollisionEnter(Collision collision)
    {
        var ball = collision.Rigidbody?.GetComponent<BallPhysics>() ?? collision.SceneObject.GetComponentInParent<BallPhysics>();
        if (ball is not null) Kill(ball);
    }

    private void Kill(BallPhysics ball)
    {
        // A ball that is already lost dies once.
        if (!ball.IsBallAlive) return;
        ball.Death(deathEffect);
    }
}
