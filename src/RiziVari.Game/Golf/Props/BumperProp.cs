using System.Numerics;
using RiziVari.Game.Core.Effects;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Golf.Props;

/// <summary>Bounces the ball off with a set speed, blending its own direction with the contact normal.</summary>
public sealed class BumperProp : Behaviour, ICollisionEnterHandler
{
    public SoundEffectDefinition? impactSound;
    public EffectDefinition? impactEffect;
    public AnimationPlayer? animator;
    public string animationStateName = "";
    public bool onlyOnBallCollision = true;
    public float bounceSpeedAddition;
    public bool useMinSpeed;
    public float minBounceSpeed;
    public bool useMaxSpeed;
    public float maxBounceSpeed;
    public float normalVelocityPercent = 1f;

    public void OnCollisionEnter(Collision collision)
    {
        var ball = collision.Rigidbody?.GetComponent<BallPhysics>();
        if (ball is null && onlyOnBallCollision) return;
        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : default;
        if (impactEffect is not null && collision.ContactCount > 0)
            impactEffect.SpawnEffect(contact.Point, QuaternionUtil.LookRotation(-contact.Normal), null);
        SoundEffectManager.Play(impactSound, null, 0, 0);
        if (animator is not null && animationStateName.Length > 0 && animator.HasState(animationStateName)) animator.Play(animationStateName);
        if (ball is null || collision.ContactCount == 0) return;

        // The normal points from the ball into the bumper whichever way the contact reports it.
        var n = MathUtil.Normalize(contact.Normal);
        if (Vector3.Dot(n, contact.Point - ball.Position) < 0) n = -n;
        // Where the engine has only stopped the ball when contacts are reported, its response is taken
        // to be the mirror of the approach; otherwise the bounce would push straight off the normal alone.
        var after = ball.Velocity;
        if (after.LengthSquared() < 1e-4f)
        {
            var approach = collision.RelativeVelocity;
            after = approach - 2f * Vector3.Dot(approach, n) * n;
        }
        ball.body?.AddVelocityChange(BounceVelocity(after, n) - ball.Velocity);
    }

    /// <summary>The ball's velocity after the bounce, n pointing from the ball into the bumper.</summary>
    public Vector3 BounceVelocity(Vector3 velocity, Vector3 n)
    {
        var b = velocity.Length() + bounceSpeedAddition;
        if (useMaxSpeed) b = MathF.Min(b, maxBounceSpeed);
        if (useMinSpeed) b = MathF.Max(b, minBounceSpeed);
        var flat = velocity;
        if (flat.Y > 0) flat.Y = -flat.Y;
        var d = MathUtil.Normalize(flat);
        var p = Math.Clamp(normalVelocityPercent, 0f, 1f);
        return b * d + (-b * n - b * d) * p;
    }
}
