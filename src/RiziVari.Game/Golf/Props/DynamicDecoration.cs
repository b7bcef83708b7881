/*
 * Pushes its rigidbody away from the ball on entry, in proportion to the ball's speed.
 */
using System.Numerics;
using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Golf.Props;

/// <summary>A loose decoration that the ball knocks about.</summary>
public sealed class DynamicDecoration : Behaviour, IBallTrigger
{
    public float forceScalar = 1f;
    public Rigidbody? body;

    protected override void Awake() => body ??= GetComponent<Rigidbody>();

    public void OnBallEnter(BallPhysics ball, Vector3 contactPoint)
    {
        if (body is null) return;
        var d = MathUtil.Normalize(contactPoint - ball.Position);
        var s = ball.Velocity.Length();
        // Even a glancing touch counts for 0.3: at speed 5, with the contact square to the motion,
        // the push is 1.5 times forceScalar.
        var k = MathF.Max(0.3f, Vector3.Dot(d, MathUtil.Normalize(ball.Velocity)));
        body.AddVelocityChange(d * s * forceScalar * k);
    }
}
