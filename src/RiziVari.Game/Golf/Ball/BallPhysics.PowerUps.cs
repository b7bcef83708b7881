/*
 * Carries out the power-ups, playing the shared activation sound and recording a keyframe for
 * each. Boost and Hop only work out a velocity and hand it to Launch, while Stop and Launch change
 * the motion through Impact. The magnet, big hole and power-strike effect stay on until other
 * code, such as Rest, switches them off.
 */
using System.Numerics;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Pickups;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Golf.Ball;

public sealed partial class BallPhysics
{
    public void Mulligan(Vector3 point)
    {
        var p = new KeyframeVector3(point);
        SoundEffectManager.PlayUISound(powerUpActivatedSound);
        GolfEffects.Spawn(mulligan, Position);
        GolfEffects.Spawn(mulligan, p.GetVector3());
        ResetBall(p.GetVector3());
        HoleStateManager.AddStroke(-1);
        // Must follow ResetBall, which sets both flags to true: taking back the first stroke
        // leaves the ball unspawned and hidden.
        if (HoleStateManager.StrokeCount == 0)
        {
            spawned = false;
            IsVisible = false;
        }
        Record(KeyframeType.Mulligan, p);
    }

    public void MulliganAtLastLocation()
    {
        for (var i = keyframes.Count - 1; i >= 0; i--)
        {
            var type = keyframes[i].KeyframeType;
            // Putt counts here, unlike in RespawnAtLastLocation: after Spawn, Putt, Impulse,
            // AtRest the Putt is chosen, not the newer AtRest.
            if (type is KeyframeType.Spawn or KeyframeType.Mulligan or KeyframeType.Putt)
            {
                keyframes[i].Mulligan(this);
                return;
            }
        }
    }

    public void ChipShot()
    {
        SoundEffectManager.PlayUISound(powerUpActivatedSound);
        Record(KeyframeType.ChipShot);
    }

    public void LongShot()
    {
        SoundEffectManager.PlayUISound(powerUpActivatedSound);
        Record(KeyframeType.LongShot);
        ActivatePowerStrikeEffect();
    }

    public void ActivatePowerStrikeEffect() => powerStrikeEffect?.SetActive(true);

    public void Magnet()
    {
        SoundEffectManager.PlayUISound(powerUpActivatedSound);
        Record(KeyframeType.Magnet);
        GolfEffects.Spawn(mulligan, Position);
        ballMagnet?.SetActive(true);
    }

    public void BigHole()
    {
        SoundEffectManager.PlayUISound(powerUpActivatedSound);
        Record(KeyframeType.BigHole);
        Hole.Current?.ActivateBigHole();
    }

    public void Stop()
    {
        SoundEffectManager.PlayUISound(powerUpActivatedSound);
        var p = new KeyframeVector3(Position);
        Record(KeyframeType.Stop, p);
        Impact(p.GetVector3(), Vector3.Zero);
        GolfEffects.Spawn(mulligan, p.GetVector3());
    }

    /// <summary>
    /// Adds 20 along the current direction: (3, 0, 4), speed 5, becomes (15, 0, 20), speed 25.
    /// </summary>
    public void Boost() => Boost(Position, Velocity + MathUtil.Normalize(Velocity) * 20f);

    public void Boost(Vector3 point, Vector3 newVelocity) => Launch(KeyframeType.Boost, point, newVelocity);

    /// <summary>
    /// Only gravity's direction matters, not its strength: with gravity along -Y, (3, 0, 0) becomes
    /// (3, 20, 0).
    /// </summary>
    public void Hop() => Hop(Position, Velocity - MathUtil.Normalize(PhysicsWorld.Gravity) * 20f);

    public void Hop(Vector3 point, Vector3 newVelocity) => Launch(KeyframeType.Hop, point, newVelocity);

    private void Launch(KeyframeType type, Vector3 point, Vector3 newVelocity)
    {
        SoundEffectManager.PlayUISound(powerUpActivatedSound);
        var p = new KeyframeVector3(point);
        var v = new KeyframeVector3(newVelocity);
        // The keyframe and Impact take the same converted values, so the recorded launch matches
        // the one played.
        Record(type, p, v);
        Impact(p.GetVector3(), v.GetVector3());
        GolfEffects.Spawn(mulligan, p.GetVector3());
    }

    public void Bomb() => Bomb(Position);

    public void Bomb(Vector3 point)
    {
        SoundEffectManager.PlayUISound(powerUpActivatedSound);
        var p = new KeyframeVector3(point);
        var at = p.GetVector3();
        Record(KeyframeType.Bomb, p);
        GolfEffects.Spawn(mulligan, at);
        if (noBounceCollider is null) return;
        foreach (var c in PhysicsWorld.OverlapSphere(at, 3f))
        {
            var token = c.SceneObject.GetComponent<PickupToken>();
            // Hands the token the ball's collider directly, so tokens within 3 units react as if
            // the ball had touched them.
            if (token is not null) token.OnTriggerEnter(noBounceCollider);
        }
    }
}
