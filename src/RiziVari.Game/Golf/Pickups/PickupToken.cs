/*
 * Runs a token from idling to collection. OnTriggerEnter either remembers a magnet or, for a ball
 * that can collect, calls Pickup directly; Frame then lets MagnetPull draw the token in and Idle
 * animate it around the rest pose stored by Start. Pickup writes the rewards to HoleStateManager,
 * spawns the effect and score, and starts CollectedRoutine, which hides the token after its
 * animation.
 */
using System.Collections;
using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Effects;
using RiziVari.Game.Events.Statistics;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Holes;

namespace RiziVari.Game.Golf.Pickups;

/// <summary>A collectible on the course: idles, may be drawn in by the magnet, and on collection adds its bonuses.</summary>
public sealed partial class PickupToken : Behaviour, ITriggerEnterHandler
{
    public const string collectedAnimationName = "Collected";

    public int tokenId;
    public int bonusScore;
    public int bonusCoins;
    public SpecialBonus? specialBonus;
    public StatId tokenCollectedStat;
    public AnimationPlayer? animator;
    public RotationAnimationType rotationAnimation = RotationAnimationType.Constant;
    public PositionAnimationType positionAnimation;
    public SceneObject? animationTransform;
    public EffectDefinition? pickupEffect;
    public PickupScore? pickupScoreUI;
    public Vector3 effectOffset;
    public SceneObject? runtimeRotationTransform;
    public Vector3 runtimeRotation;
    public bool canMagnet = true;

    private bool collected;
    private float magnetSpeed;
    private BallMagnet? magnet;
    private bool magnetActive;
    private Quaternion initialLocalRotation = Quaternion.Identity;
    private Vector3 initialLocalPosition;

    public int TokenId => tokenId;

    public bool Collected => collected;

    public bool MagnetActive => magnetActive;

    /// <summary>Shows or hides the token for a resumed hole; a hidden one counts as collected in the live state.</summary>
    public void SetCollected(bool isCollected)
    {
        if (isCollected)
        {
            // Recorded by id only: no bonuses, effects or statistics are added, because a resumed
            // state already carries its totals.
            HoleStateManager.PickupTokenCollected(tokenId);
            SceneObject.SetActive(false);
        }
        else
        {
            SceneObject.SetActive(true);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        // Overwritten on each entry, so a collider without a BallMagnet clears it. If a pull is
        // already active, MagnetPull then finds no magnet and calls Pickup.
        magnet = other.SceneObject.GetComponent<BallMagnet>();
        if (magnet is not null)
        {
            if (canMagnet) magnetSpeed = 10f;
            return;
        }
        var ball = other.AttachedRigidbody?.GetComponent<BallPhysics>();
        if (ball is not null && ball.CanCollectPickups) Pickup();
    }

    public void Pickup()
    {
        // The token stays active while its collected animation plays, so further triggers can
        // arrive; setting the flag before anything else makes the rewards count once.
        if (collected) return;
        collected = true;
        HoleStateManager.AddBonusCoins(bonusCoins);
        // The coins of a replayed turn (an opponent's, or the player's own again) are not the viewer's.
        if (!ReplayController.IsReplay) CommonController.CurrencyCollected(Constants.ChilliConnect.Currency.Coins, bonusCoins);
        HoleStateManager.AddBonusScore(bonusScore);
        // The pop-up shows the sum, but the live state keeps the parts separate: with a bonusScore
        // of 100 and a special bonus of 50 it shows 150, while AddBonusScore receives 100 and the
        // special bonus is stored by id.
        var shown = bonusScore;
        if (specialBonus is not null)
        {
            HoleStateManager.AddSpecialBonus(specialBonus.specialBonusId);
            shown += specialBonus.bonusScore;
        }
        HoleStateManager.PickupTokenCollected(tokenId);
        var at = Transform.Position + effectOffset;
        EffectDefinition.SpawnEffect(pickupEffect, at, Transform.Rotation, null);
        pickupScoreUI?.Spawn(at, shown);
        if (tokenCollectedStat != StatId.NotSet) StatTracker.Increment(tokenCollectedStat, false);
        StartRoutine(CollectedRoutine());
    }

    private IEnumerator CollectedRoutine()
    {
        // Sent while the token is still active and before any wait, so AllCoinCollectionTracker
        // counts the coin now, not when the animation ends.
        SceneObject.SendNotification("OnTokenCollected");
        var wait = 0f;
        if (animator is not null && animator.HasState(collectedAnimationName))
        {
            animator.Play(collectedAnimationName);
            wait = animator.CurrentStateLength;
        }
        if (wait > 0) yield return new WaitSeconds(wait);
        SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        Transform.Rotation = Quaternion.Identity;
        // The rotations above and below must be set before the rest pose is read, since Idle
        // rebuilds the local pose from that pose every frame and would otherwise overwrite them if
        // they act on the same object.
        animationTransform ??= SceneObject;
        if (runtimeRotationTransform is not null) runtimeRotationTransform.Transform.LocalRotation = QuaternionUtil.Euler(runtimeRotation);
        initialLocalRotation = animationTransform.Transform.LocalRotation;
        initialLocalPosition = animationTransform.Transform.LocalPosition;
    }

    protected override void Frame()
    {
        if (!collected) MagnetPull((float)Time.DeltaTime);
        Idle((float)Time.TimeSinceSceneLoad);
    }

    private void MagnetPull(float dt)
    {
        var ball = magnet?.ballPhysics;
        // Once set, the pull stays on even if the ball stops simulating; it ends only through
        // Pickup.
        if (canMagnet && magnet is not null && ball is not null && ball.IsDynamicallySimulating) magnetActive = true;
        if (!magnetActive) return;
        if (magnet is not null && ball is not null)
        {
            // Aims where the magnet will be after this step, so a moving ball is not trailed by a
            // frame. The speed starts at 10 and grows by 100 per second, reaching about 20 after
            // 0.1 s, which lets the token catch a fast ball.
            var target = magnet.Transform.Position + ball.Velocity * dt;
            Transform.Position = MathUtil.MoveTowards(Transform.Position, target, dt * magnetSpeed);
            magnetSpeed += 100f * dt;
        }
        // Reached only during an active pull: a token already being drawn in is awarded, not left
        // hanging, when the magnet or ball is gone or the ball can no longer collect.
        if (magnet is null || ball is null || !ball.CanCollectPickups) Pickup();
    }

    private void Idle(float t)
    {
        if (animationTransform is null) return;
        var a = 0f;
        switch (rotationAnimation)
        {
            case RotationAnimationType.Constant:
                // Half a turn per second, so t = 0.5 gives 90 degrees and the angle wraps to 0
                // every 2 seconds.
                a = 360f * Frac(t * 0.5f);
                break;
            case RotationAnimationType.Wave:
                var p = Transform.Position;
                // The position term shifts the phase, so the turn sweeps across neighbouring
                // tokens. The phase wraps at 20, about 6.7 seconds at 3 per second: the token
                // rests until 8, reaches 180 degrees at 10, rests until 18 and reaches 360 at 20,
                // which matches 0 at the wrap. At 9 it stands at 90.
                var r = t * 3f + (p.X - 0.5f * p.Z) / 3f;
                r -= 20f * MathF.Floor(r / 20f);
                a = Smooth(0, 180, Ramp(8, 10, r)) + Smooth(0, 180, Ramp(18, 20, r));
                break;
        }
        // Bobs between 0 and 0.3 above the rest position once per second, starting from 0.15 at t
        // = 0.
        var offset = positionAnimation == PositionAnimationType.Float ? (MathF.Sin(2f * MathF.PI * t) + 1f) * 0.5f * 0.3f : 0f;
        // Uses the rest pose's own up axis, so a tilted model spins about its tilt instead of
        // wobbling round the vertical.
        var axis = Vector3.Transform(Vector3.UnitY, initialLocalRotation);
        var turn = QuaternionUtil.AngleAxis(a, axis);
        var tr = animationTransform.Transform;
        tr.LocalPosition = initialLocalPosition + new Vector3(0, offset, 0);
        tr.LocalRotation = turn * initialLocalRotation;
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static float Ramp(float p, float q, float r) => MathUtil.Clamp01((r - p) / (q - p));

    private static float Smooth(float from, float to, float s) => from + (to - from) * (3 * s * s - 2 * s * s * s);
}
