/*
 * Moves a ball from this object to its destination over a number of physics steps. OnBallEnter
 * starts TeleportBall on the ball, which hides and freezes it, glides it across and releases it
 * with the velocity from TeleportVelocity. Entry position and velocity are kept in this object's
 * local space and mapped through the destination's transform, so the ball leaves the exit as it
 * entered the entrance, apart from the scalars.
 */
using System.Collections;
using System.Numerics;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Golf.Props;

/// <summary>Carries the ball to its destination with a changed speed and direction.</summary>
public sealed class Teleport : Behaviour, IBallTrigger
{
    public Transform? destination;
    public bool transformGravity;
    public SoundEffectDefinition? exitSound;
    public float speedScalar = 1f;
    public float speedChangeAbsolute;
    public bool clampMinimumVelocity;
    public float minVelocity;
    public bool clampMaximumVelocity;
    public float maxVelocity;
    public Vector3 velocityScalar = Vector3.One;
    public Vector2 positionScalar = Vector2.One;

    public void OnBallEnter(BallPhysics ball, Vector3 contactPoint)
    {
        // Already travelling: the hidden ball is not simulated, but guard against a second report in the same step.
        if (ball.IsKinematic && !ball.IsVisible) return;
        ball.StartRoutine(TeleportBall(this, ball, contactPoint));
    }

    public static IEnumerator TeleportBall(Teleport teleportOrigin, BallPhysics ball, Vector3 collisionPoint)
    {
        var t = teleportOrigin.Transform;
        ball.ballTrail?.AddPosition(collisionPoint);
        var toLocal = t.WorldToLocal;
        // Taken before the glide moves the ball; the exit is worked out from these local values
        // and not from where the ball is by then.
        var relativeCollision = Vector3.Transform(collisionPoint, toLocal);
        var relativeEntry = Vector3.Transform(ball.Position, toLocal);
        var relativeVelocity = Vector3.TransformNormal(ball.Velocity, toLocal);
        var speed = ball.Velocity.Length();
        var distance = teleportOrigin.destination is null ? 0 : Vector3.Distance(t.Position, teleportOrigin.destination.Position);
        // The glide lasts as long as the ball would need at its own speed, at most 3 seconds: 10
        // units at speed 5 take 2 seconds, and a resting ball takes the full 3. At distance 0 a
        // moving ball skips the loop and exits at once.
        var initial = speed > 0 ? MathF.Min(distance / speed, 3f) : 3f;
        var remaining = initial;
        if (ball.body is not null) ball.body.Interpolate = false;
        ball.IsKinematic = true;
        ball.IsVisible = false;

        // The glide counts physics steps, so the exit falls on the same step at any frame rate.
        while (remaining > 0)
        {
            var f = initial > 0 ? Math.Clamp((initial - remaining) / initial, 0f, 1f) : 1f;
            // Both ends are recomputed on every step, so the glide follows an entrance or
            // destination that moves.
            var from = Vector3.Transform(relativeCollision, t.LocalToWorld);
            ball.Transform.Position = Vector3.Lerp(from, TeleportPoint(teleportOrigin, relativeEntry), f);
            remaining -= (float)Time.FixedDeltaTime;
            yield return WaitPhysicsStep.Instance;
        }

        // Worked out after the glide, so the destination's pose at the moment of exit counts.
        var exitVelocity = TeleportVelocity(teleportOrigin, relativeVelocity);
        var exitPoint = TeleportPoint(teleportOrigin, relativeEntry);
        var dest = teleportOrigin.destination;
        // Gravity keeps its strength and turns to pull against the destination's up direction. It
        // is world-wide and stays so after the ball has left.
        if (teleportOrigin.transformGravity && dest is not null)
            PhysicsWorld.Gravity = -PhysicsWorld.Gravity.Length() * dest.Up;
        ball.IsKinematic = false;
        if (ball.body is not null)
        {
            ball.body.Position = exitPoint;
            ball.body.Velocity = exitVelocity;
        }
        ball.Transform.Position = exitPoint;
        if (dest is not null) ball.ballTrail?.AddPosition(Vector3.Transform(relativeCollision, dest.LocalToWorld));
        ball.IsVisible = true;
        SoundEffectManager.Play(teleportOrigin.exitSound, null, 0, 0);
    }

    /// <summary>
    /// positionScalar stretches or mirrors the offset across the opening (X and Y), while the depth
    /// along Z is kept.
    /// </summary>
    public static Vector3 TeleportPoint(Teleport teleport, Vector3 relativePoint)
    {
        var p = new Vector3(teleport.positionScalar.X * relativePoint.X, teleport.positionScalar.Y * relativePoint.Y, relativePoint.Z);
        return teleport.destination is null ? p : Vector3.Transform(p, teleport.destination.LocalToWorld);
    }

    /// <summary>
    /// Speed and direction are settled separately. With an entry speed of 4, speedScalar 1.5 and
    /// speedChangeAbsolute 1 the ball leaves at 7, or at 6 under a maxVelocity of 6.
    /// </summary>
    public static Vector3 TeleportVelocity(Teleport teleport, Vector3 relativeVelocity)
    {
        var a = teleport.speedChangeAbsolute + relativeVelocity.Length() * teleport.speedScalar;
        if (teleport.clampMaximumVelocity) a = MathF.Min(a, teleport.maxVelocity);
        // Applied last, so the minimum wins if the two limits cross.
        if (teleport.clampMinimumVelocity) a = MathF.Max(a, teleport.minVelocity);
        // A large negative speedChangeAbsolute stops the ball rather than sending it backwards.
        if (a <= 0) return Vector3.Zero;
        var s = teleport.velocityScalar;
        // Normalised after scaling, so velocityScalar bends the direction without changing the
        // speed.
        var dir = MathUtil.Normalize(new Vector3(relativeVelocity.X * s.X, relativeVelocity.Y * s.Y, relativeVelocity.Z * s.Z));
        var v = dir * a;
        return teleport.destination is null ? v : Vector3.TransformNormal(v, teleport.destination.LocalToWorld);
    }
}
