/*
 * Takes the ball out of play and brings it back. Death and WaterDeath both go through Dead, which
 * stops and hides the ball and records the keyframe; they then spawn an effect and start the
 * Respawn routine. After its wait, the newest keyframe that can serve as a starting place is asked
 * to respawn the ball.
 */
using System.Collections;
using System.Numerics;
using RiziVari.Game.Core.Effects;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Golf.Ball;

public sealed partial class BallPhysics
{
    public void Dead() => Dead(Position);

    public void Dead(Vector3 point)
    {
        var p = new KeyframeVector3(point);
        IsVisible = false;
        if (body is not null)
        {
            body.Position = p.GetVector3();
            body.Velocity = Vector3.Zero;
        }
        IsKinematic = true;
        InMotion = false;
        InHole = false;
        ExternalController = false;
        isAlive = false;
        ballMagnet?.SetActive(false);
        powerStrikeEffect?.SetActive(false);
        Record(KeyframeType.Death, p);
    }

    public void Death(EffectDefinition? deathEffect = null)
    {
        Dead();
        GolfEffects.Spawn(deathEffect ?? outOfBoundsDeath, Position);
        StartRoutine(Respawn());
    }

    public void OnOutOfBounds() => Death(outOfBoundsDeath);

    public void WaterDeath(Vector3 sinkPoint)
    {
        ballTrail?.AddPosition(sinkPoint);
        Dead();
        GolfEffects.Spawn(waterDeath, sinkPoint);
        StartRoutine(Respawn());
    }

    /// <summary>
    /// One second of game time counted in physics steps, then one more step: a whole number of steps,
    /// so the respawn falls on the same step on every device whatever its frame rate.
    /// </summary>
    private IEnumerator Respawn()
    {
        if (!CanRespawn) yield break;
        // Rounding absorbs floating-point error: a step of 0.02 gives 50, so the ball waits 51
        // steps in all.
        var steps = (int)Math.Round(1.0 / Time.FixedDeltaTime);
        for (var i = 0; i < steps; i++) yield return WaitPhysicsStep.Instance;
        yield return WaitPhysicsStep.Instance;
        RespawnAtLastLocation();
    }

    public void RespawnAtLastLocation()
    {
        for (var i = keyframes.Count - 1; i >= 0; i--)
        {
            var type = keyframes[i].KeyframeType;
            // Putts and impulses are passed over: after Spawn, Putt, Impulse, AtRest, Putt,
            // Impulse, Death the AtRest is chosen. With no match the ball stays as it is.
            if (type is KeyframeType.AtRest or KeyframeType.Spawn or KeyframeType.Mulligan)
            {
                keyframes[i].Respawn(this);
                return;
            }
        }
    }
}
