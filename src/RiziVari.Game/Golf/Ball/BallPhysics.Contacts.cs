using System.Numerics;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Sound;

namespace RiziVari.Game.Golf.Ball;

public sealed partial class BallPhysics
{
    private long contactStep = -1;
    private readonly HashSet<Collider> contactsThisStep = new();

    /// <summary>The ball's body started touching a collider.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        if (body is null || settings is null) return;
        // Both ball colliders report the same contact; the rules act once per collider met per step.
        if (contactStep != Time.PhysicsStepCount)
        {
            contactStep = Time.PhysicsStepCount;
            contactsThisStep.Clear();
        }
        if (!contactsThisStep.Add(collision.Collider)) return;

        var s = settings;
        var u = up;
        var r = Radius;
        var v = Velocity;
        rotationAxis = MathUtil.Normalize(Vector3.Cross(MathUtil.Normalize(v), -u));
        rotationSpeed = RollSpeed(MathUtil.ProjectOnPlane(v, u), r);

        var nAvg = Vector3.Zero;
        foreach (var c in collision.Contacts) nAvg += c.Normal;
        if (collision.ContactCount > 0) nAvg /= collision.ContactCount;
        var rel = collision.RelativeVelocity;
        // Computed for both rules: the ground rule needs it even where no damping applies.
        var strength = rel.Length() * MathF.Max(0f, MathF.Abs(Vector3.Dot(nAvg, MathUtil.Normalize(rel))));
        var layer = collision.Collider.Layer;
        var parameters = collision.SceneObject.GetComponent<SimulationParameters>();

        if (s.collisionDampingLayers.Contains(layer))
        {
            var damping = s.defaultBounceDamping * (parameters?.bounceDampingFactor ?? 1f);
            Impact(body.Position, DampVelocity(Velocity, nAvg, damping));
            ImpactVolume = Mix(0.1f, 1f, Ramp(3f, 30f, strength));
            // A lasting change of the definition's volume, as the sound design expects.
            if (defaultImpact is not null) defaultImpact.Volume = ImpactVolume;
            SoundEffectManager.Play(parameters?.impactSound ?? defaultImpact, SceneObject, 0, 0);
            ungroundedBounceCount++;
        }

        if (s.groundLayers.Contains(layer))
        {
            if (!grounded)
            {
                ImpactVolume = Ramp(3f, 10f, strength);
                var sound = parameters?.impactSound ?? greenImpact;
                if (sound is not null)
                {
                    var saved = sound.volumeRange;
                    sound.Volume = ImpactVolume;
                    SoundEffectManager.Play(sound, SceneObject, 0, 0);
                    sound.volumeRange = saved;
                }
            }
            else if (Vector3.Dot(nAvg, groundNormal) > 0.5f && collision.Collider != lastImpactedGreen)
            {
                // A grounded ball meeting a new piece of ground facing the same way keeps rolling along it.
                var now = Velocity;
                var target = MathUtil.Lerp(now, MathUtil.Normalize(now) * rel.Length(), MathUtil.Clamp01(s.groundVelocityTransitionFactor));
                var t = GetDirectionTangentToSurface(-MathUtil.Normalize(rel), nAvg);
                Impact(body.Position, t * target.Length());
                lastImpactedGreen = collision.Collider;
            }
            ungroundedBounceCount = 0;
            grounded = true;
        }
    }

    /// <summary>The loudness of the latest contact sound, 0..1.</summary>
    public float ImpactVolume { get; private set; }
}
