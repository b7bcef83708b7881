/*
 * Spawns everything one effect consists of in a single call: sounds, then shared particles, then
 * the attached effect, then a free object. The other overloads lead to the three-argument one,
 * where a null parent means the effect is placed in the world and follows nothing. Empty slots are
 * skipped, so a definition may fill just some of them.
 */
using System.Numerics;
using RiziVari.Game.Core.Pools;
using RiziVari.Game.Core.Sound;

namespace RiziVari.Game.Core.Effects;

/// <summary>The recipe of a game effect: sounds, shared particle bursts, an attached effect and a spawned object.</summary>
public sealed class EffectDefinition : Behaviour
{
    public SoundEffectDefinition?[] soundEffects = [];
    public ParticleSpawnParameters[] particleEffects = [];
    public AttachedEffect? attachedEffect;
    public bool pooled = true;
    public SceneObject? spawnObject;

    public static EffectInstance SpawnEffect(EffectDefinition? definition, Vector3 position, Quaternion rotation, Transform? attachParent) =>
        definition is null ? default : definition.SpawnEffect(position, rotation, attachParent);

    public EffectInstance SpawnEffect(Transform transform) => SpawnEffect(transform.Position, transform.Rotation, transform);

    public EffectInstance SpawnEffect(Vector3 position, Quaternion rotation, Transform? attachParent)
    {
        foreach (var sound in soundEffects)
        {
            if (sound is null) continue;
            if (attachParent is not null) SoundEffectManager.Play(sound, attachParent.SceneObject, 0, 0);
            else SoundEffectManager.Play(sound, position, 0, 0);
        }
        // The position offset is added along world axes, not turned by rotation: (0, 1, 0) stays
        // one unit up however the effect is turned.
        foreach (var p in particleEffects)
        {
            if (p.sharedParticleSystem is null) continue;
            SharedParticleManager.EmitSharedParticles(SharedParticleManager.TemplateOf(p.sharedParticleSystem),
                position + p.offsetPosition, QuaternionUtil.Euler(p.offsetRotation) * rotation);
        }
        AttachedEffect? attached = null;
        if (attachedEffect is not null)
        {
            attached = pooled
                ? ObjectPoolManager.InstantiatePooled(attachedEffect, position, rotation)
                : SceneObject.Instantiate(attachedEffect.SceneObject, position, rotation).GetComponent<AttachedEffect>();
            // Attach measures the offset from where the effect stands now, so placing it comes
            // first. Without a parent it stays put.
            if (attachParent is not null && attached is not null) attached.Attach(attachParent);
        }
        SceneObject? spawned = null;
        if (spawnObject is not null)
            spawned = pooled
                ? ObjectPoolManager.InstantiatePooled(spawnObject, position, rotation)
                : SceneObject.Instantiate(spawnObject, position, rotation);
        // Either part is null when its slot was empty.
        return new EffectInstance(spawned, attached);
    }
}
