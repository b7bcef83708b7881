/*
 * Carries out the events of a ball's life, from spawn and putt through rest, cup and death to the
 * power-ups, and records them as keyframes. Most events convert their points and velocities to
 * KeyframeVector3 and move the body with the values read back, so motion and record agree. The
 * keyframe list is also the ball's memory: respawn and mulligan search it backwards for a place to
 * return to. Overloads without a point use the ball's present state, while those with one take the
 * values given. The InHole setter switches the look between the green and the cup.
 */
using System.Collections;
using System.Numerics;
using RiziVari.Game.Core;
using RiziVari.Runtime;
using RiziVari.Runtime.Physics;
using RiziVari.Runtime.Rendering;

namespace RiziVari.Game.Golf.Ball;

public sealed partial class BallPhysics
{
    private static readonly Color InHoleTint = new(0.3f, 0.3f, 0.3f, 1f);

    // ----- keyframe bookkeeping -----

    public void AddKeyframe(HoleKeyframe keyframe)
    {
        keyframes.Add(keyframe);
        onAddKeyframe?.Invoke(keyframe);
    }

    /// <summary>The ball's history becomes a copy of the list, so the ball's own appends never reach the caller's list.</summary>
    public void SetKeyframeHistory(List<HoleKeyframe> list)
    {
        keyframes = new List<HoleKeyframe>(list);
        onKeyframeHistorySet?.Invoke(keyframes);
    }

    /// <summary>
    /// Goes through AddKeyframe, so subscribers are told of the ball's own events at once, in the
    /// middle of the method that records them.
    /// </summary>
    private HoleKeyframe Record(KeyframeType type, KeyframeVector3? point = null, KeyframeVector3? velocity = null)
    {
        var k = new HoleKeyframe(type, point, velocity);
        AddKeyframe(k);
        return k;
    }

    // ----- placing and resetting -----

    /// <summary>Puts the ball still at the point, records nothing.</summary>
    public void ResetBall(Vector3 point)
    {
        // Stops a respawn that is still waiting, which would otherwise move the ball again after
        // this reset.
        StopAllRoutines();
        if (body is not null)
        {
            body.Position = point;
            body.Velocity = Vector3.Zero;
        }
        else
        {
            Transform.Position = point;
        }
        IsKinematic = true;
        IsVisible = true;
        InMotion = false;
        // The setter restores scale, colours and trail if the ball was in the cup.
        InHole = false;
        ExternalController = false;
        spawned = true;
        isAlive = true;
        SceneObject.SetActive(true);
        powerStrikeEffect?.SetActive(false);
        ballTrail?.Clear();
    }

    public void Spawn(Vector3 point)
    {
        var p = new KeyframeVector3(point);
        GolfEffects.Spawn(spawn, point);
        ResetBall(p.GetVector3());
        Record(KeyframeType.Spawn, p);
        Hole.Current?.DeactivateBigHole();
    }

    // ----- the shot -----

    public void Putt(Vector3 newVelocity) => Putt(Position, newVelocity);

    /// <summary>
    /// Leaves two keyframes, Putt and then Impulse, since Impulse records its own. The stroke is
    /// counted before either, so keyframe subscribers already see the new count.
    /// </summary>
    public void Putt(Vector3 startPoint, Vector3 newVelocity)
    {
        var p = new KeyframeVector3(startPoint);
        var v = new KeyframeVector3(newVelocity);
        var vv = v.GetVector3();
        GolfEffects.Spawn(vv.Length() > 15f ? strokeHard : strokeSoft, Position);
        Impact(p.GetVector3(), vv);
        HoleStateManager.AddStroke(1);
        Record(KeyframeType.Putt, p, v);
        Impulse(startPoint, newVelocity);
    }

    /// <summary>
    /// Sets the ball free and launches it without counting a stroke. The body stops being kinematic
    /// before Impact gives it the velocity.
    /// </summary>
    public void Impulse(Vector3 startPoint, Vector3 newVelocity)
    {
        var p = new KeyframeVector3(startPoint);
        var v = new KeyframeVector3(newVelocity);
        IsKinematic = false;
        IsVisible = true;
        Impact(p.GetVector3(), v.GetVector3());
        Record(KeyframeType.Impulse, p, v);
        onImpulse?.Invoke();
    }

    // ----- rest -----

    public void Rest()
    {
        if (ExternalController) return;
        // A ball that comes to rest out of bounds is lost instead; returning here keeps that spot
        // from being recorded as AtRest and chosen for the respawn.
        if (groundTag == "OutOfBounds")
        {
            Death(outOfBoundsDeath);
            return;
        }
        Rest(Position);
    }

    /// <summary>
    /// Settles the ball at the given point without the ground check of the overload above, and ends
    /// the big hole, magnet and power strike effects.
    /// </summary>
    public void Rest(Vector3 point)
    {
        if (ExternalController) return;
        var p = new KeyframeVector3(point);
        if (body is not null)
        {
            body.Position = p.GetVector3();
            body.Velocity = Vector3.Zero;
        }
        IsKinematic = true;
        InMotion = false;
        isAlive = true;
        Hole.Current?.DeactivateBigHole();
        ballMagnet?.SetActive(false);
        powerStrikeEffect?.SetActive(false);
        // A sunk ball also comes to rest here, but its EnterHole keyframe stays the last word and
        // the cup never becomes a respawn place.
        if (!inHole) Record(KeyframeType.AtRest, p);
    }

    // ----- the cup -----

    /// <summary>The cup took the ball: the sunk-score display, then the keyframe with the ball's own motion.</summary>
    public void OnEnterHole(Vector3 holePosition)
    {
        // Stays 0 when no score display is spawned; otherwise it takes the display's duration.
        EnterHoleEffectLength = 0;
        var strokes = HoleStateManager.StrokeCount;
        if (SpecialBonusManager.BallSunkScoreExists(strokes))
        {
            var shown = SpecialBonusManager.GetBallSunkScore(strokes, true)?.Spawn(holePosition, RiziVariScorer.GetStrokeBaseScore(strokes, true));
            if (shown is not null) EnterHoleEffectLength = shown.Duration;
        }
        OnEnterHole(Position, Velocity);
    }

    /// <summary>
    /// Does not stop the ball: it passes the velocity on to Impact, and a later Rest freezes it.
    /// InHole is set before recording, so subscribers to the keyframe see a sunk ball.
    /// </summary>
    public void OnEnterHole(Vector3 point, Vector3 velocity)
    {
        var p = new KeyframeVector3(point);
        var v = new KeyframeVector3(velocity);
        ballMagnet?.SetActive(false);
        powerStrikeEffect?.SetActive(false);
        InHole = true;
        Impact(p.GetVector3(), v.GetVector3());
        Record(KeyframeType.EnterHole, p, v);
    }

    public void OnStrokeLimitReached()
    {
        var strokes = HoleStateManager.StrokeCount;
        if (!SpecialBonusManager.BallSunkScoreExists(strokes)) return;
        var shown = SpecialBonusManager.GetBallSunkScore(strokes, false)?.Spawn(Transform.Position, RiziVariScorer.GetStrokeBaseScore(strokes, false));
        if (shown is not null) EnterHoleEffectLength = shown.Duration;
    }

    // ----- losing the ball -----

    public void Dead() => Dead(Position);

    /// <summary>
    /// Hides and freezes the ball and records the death, but starts no respawn; Death and
    /// WaterDeath add the effect and the respawn.
    /// </summary>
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
        // The trail is led to the sink point before Dead hides the ball. The Death keyframe still
        // holds the ball's own position, not the sink point.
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
        // Checked once, before the wait; when it is false the ball stays dead.
        if (!CanRespawn) yield break;
        // With a fixed step of 0.02 s this is 50 steps, so the respawn comes after 51.
        var steps = (int)Math.Round(1.0 / Time.FixedDeltaTime);
        for (var i = 0; i < steps; i++) yield return WaitPhysicsStep.Instance;
        yield return WaitPhysicsStep.Instance;
        RespawnAtLastLocation();
    }

    /// <summary>
    /// Takes the newest keyframe at which the ball lay still. After Spawn, Putt, Impulse, AtRest,
    /// Putt, Impulse, Death it picks the AtRest; with no match it does nothing.
    /// </summary>
    public void RespawnAtLastLocation()
    {
        for (var i = keyframes.Count - 1; i >= 0; i--)
        {
            var type = keyframes[i].KeyframeType;
            if (type is KeyframeType.AtRest or KeyframeType.Spawn or KeyframeType.Mulligan)
            {
                keyframes[i].Respawn(this);
                return;
            }
        }
    }

    // ----- power-ups -----

    public void Mulligan(Vector3 point)
    {
        var p = new KeyframeVector3(point);
        SoundEffectManager.PlayUISound(powerUpActivatedSound);
        GolfEffects.Spawn(mulligan, Position);
        GolfEffects.Spawn(mulligan, p.GetVector3());
        ResetBall(p.GetVector3());
        HoleStateManager.AddStroke(-1);
        // Taking back the first stroke leaves the ball unspawned and hidden. This has to follow
        // ResetBall, which sets both flags to true.
        if (HoleStateManager.StrokeCount == 0)
        {
            spawned = false;
            IsVisible = false;
        }
        Record(KeyframeType.Mulligan, p);
    }

    /// <summary>
    /// Looks for Putt rather than AtRest, because a putt holds the point the stroke was played
    /// from. After Spawn, Putt, Impulse, AtRest it picks the Putt, not the place where the ball
    /// ended up.
    /// </summary>
    public void MulliganAtLastLocation()
    {
        for (var i = keyframes.Count - 1; i >= 0; i--)
        {
            var type = keyframes[i].KeyframeType;
            if (type is KeyframeType.Spawn or KeyframeType.Mulligan or KeyframeType.Putt)
            {
                keyframes[i].Mulligan(this);
                return;
            }
        }
    }

    /// <summary>
    /// Only plays the sound and records the choice; the ball's motion is not touched here.
    /// </summary>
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

    /// <summary>
    /// The magnet stays on through the shot until Rest, the cup or Dead switches it off.
    /// </summary>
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

    /// <summary>
    /// Takes away the speed in place but does not make the body kinematic or record AtRest, so the
    /// ball still comes to rest through Rest.
    /// </summary>
    public void Stop()
    {
        SoundEffectManager.PlayUISound(powerUpActivatedSound);
        var p = new KeyframeVector3(Position);
        Record(KeyframeType.Stop, p);
        Impact(p.GetVector3(), Vector3.Zero);
        GolfEffects.Spawn(mulligan, p.GetVector3());
    }

    /// <summary>
    /// Adds 20 along the present direction: a velocity of (3, 0, 4), speed 5, becomes (15, 0, 20),
    /// speed 25.
    /// </summary>
    public void Boost() => Boost(Position, Velocity + MathUtil.Normalize(Velocity) * 20f);

    public void Boost(Vector3 point, Vector3 newVelocity) => Launch(KeyframeType.Boost, point, newVelocity);

    /// <summary>
    /// Adds 20 against gravity and keeps the velocity the ball already has.
    /// </summary>
    public void Hop() => Hop(Position, Velocity - MathUtil.Normalize(PhysicsWorld.Gravity) * 20f);

    public void Hop(Vector3 point, Vector3 newVelocity) => Launch(KeyframeType.Hop, point, newVelocity);

    private void Launch(KeyframeType type, Vector3 point, Vector3 newVelocity)
    {
        SoundEffectManager.PlayUISound(powerUpActivatedSound);
        var p = new KeyframeVector3(point);
        var v = new KeyframeVector3(newVelocity);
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
        // Without this collider the bomb is still recorded and shown, but collects nothing.
        if (noBounceCollider is null) return;
        foreach (var c in PhysicsWorld.OverlapSphere(at, 3f))
        {
            var token = c.SceneObject.GetComponent<PickupToken>();
            // Hands the token the ball's collider as if the ball had touched it, so tokens within
            // 3 units go through their usual trigger path.
            if (token is not null) token.OnTriggerEnter(noBounceCollider);
        }
    }

    // ----- look -----

    public void SetColours(Color first, Color second)
    {
        colour1 = first;
        colour2 = second;
        ApplyColours(colour1, colour2);
        if (ballTrail is not null)
        {
            ballTrail.StartColor = colour1;
            ballTrail.EndColor = colour1;
            ballTrail.StartWidth = VisualScaleX();
        }
    }

    public bool InHole
    {
        get => inHole;
        private set
        {
            // Setting the same value again does nothing, so the drop into the cup is not
            // restarted.
            if (inHole == value) return;
            inHole = value;
            if (value)
            {
                Transform.LocalScale = new Vector3(0.75f);
                var c1 = Tint(colour1);
                var c2 = Tint(colour2);
                // The ball itself darkens as it drops in (BallPhysics.Cup.cs), not up on the rim.
                cupDrop = 0;
                // Lies outside the 0 to 1 range of the fall, so LateFrame applies the tint on its
                // first pass.
                shownTint = -1;
                if (ballTrail is not null)
                {
                    // Narrowed by the same 0.75 as the ball's scale above.
                    ballTrail.StartWidth = VisualScaleX() * 0.75f;
                    ballTrail.EndWidth = 0;
                    ballTrail.StartColor = c1;
                    ballTrail.EndColor = c2;
                }
            }
            else
            {
                Transform.LocalScale = Vector3.One;
                LeaveCupLook();
                if (ballTrail is not null)
                {
                    ballTrail.StartWidth = VisualScaleX();
                    ballTrail.EndWidth = 0;
                    ballTrail.StartColor = colour1;
                    ballTrail.EndColor = colour1;
                }
            }
        }
    }

    /// <summary>
    /// Multiplies channel by channel: 0.5 becomes 0.15, while alpha is kept because its factor is
    /// 1.
    /// </summary>
    private static Color Tint(Color c) => new(c.r * InHoleTint.r, c.g * InHoleTint.g, c.b * InHoleTint.b, c.a * InHoleTint.a);

    private float VisualScaleX() => visualMesh?.Transform.LocalScale.X ?? 1f;

    private void ApplyColours(Color first, Color second)
    {
        visualRenderer ??= GetComponentInChildren<Renderer>(true);
        if (visualRenderer is null) return;
        // Reads the present block first, so properties other than the two colours survive the
        // write.
        visualRenderer.GetPropertyBlock(playerProperties);
        playerProperties.SetColor(Material.ColorProperty, first);
        playerProperties.SetColor(Material.Color2Property, second);
        visualRenderer.SetPropertyBlock(playerProperties);
    }
}
