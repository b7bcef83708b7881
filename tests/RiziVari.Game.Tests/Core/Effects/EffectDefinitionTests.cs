/*
 * Checks what one effect definition does when spawned: emit shared particles, play sounds, attach
 * a pooled effect and make an object. The constructor provides the pool and sound managers, while
 * the shared particle manager is started only in the particle test, after its template is
 * registered. Between them the tests use the overload that takes a transform, the one that takes a
 * pose, and the static one that accepts a null definition.
 */
using System.Numerics;
using RiziVari.Game.Core.Effects;
using RiziVari.Game.Core.Pools;
using RiziVari.Game.Core.Sound;

namespace RiziVari.Game.Tests.Core.Effects;

public class EffectDefinitionTests : EffectTest
{
    private readonly SceneObject templateHolder;

    public EffectDefinitionTests()
    {
        new SceneObject("Pools").AddComponent<ObjectPoolManager>();
        new SceneObject("Sound").AddComponent<SoundEffectManager>();
        templateHolder = new SceneObject("EffectTemplates");
        templateHolder.SetActive(false);
    }

    private AttachedEffect MakeAttachedTemplate()
    {
        var t = new SceneObject("Trail");
        t.Transform.SetParent(templateHolder.Transform, false);
        var r = t.AddComponent<RecycleObject>();
        r.onEmitterLifetime = false;
        r.onTimeout = true;
        r.timeout = 5;
        return t.AddComponent<AttachedEffect>();
    }

    [Fact]
    public void AParticleOffsetStaysUnrotatedWhateverTheSpawnRotation()
    {
        // The helper gives zero radius and zero speed, so a particle's position is exactly the
        // point it was emitted from.
        var t = MakeParticleTemplate("Puff", new RiziVari.Runtime.Particles.ParticleValue(1));
        StartShared();
        var def = new SceneObject("Putt").AddComponent<EffectDefinition>();
        def.particleEffects = [new ParticleSpawnParameters { sharedParticleSystem = t, offsetPosition = new Vector3(0, 1, 0) }];
        // Turning the offset (0, 1, 0) by 90 degrees about z would make it (-1, 0, 0) and put the
        // burst at (1, 0, 0). Unrotated it lands at (2, 1, 0) for both spawns.
        def.SpawnEffect(new Vector3(2, 0, 0), QuaternionUtil.Euler(0, 0, 90), null);
        def.SpawnEffect(new Vector3(2, 0, 0), QuaternionUtil.Euler(45, 30, 0), null);
        Assert.All(Positions(SharedCopyOf(t)), p => Near(new Vector3(2, 1, 0), p));
    }

    [Fact]
    public void ASpawnPlaysItsSoundsAttachesItsEffectAndMakesItsObject()
    {
        var sound = new SceneObject("Thud").AddComponent<SoundEffectDefinition>();
        sound.clips.Add(AudioClip.Create("thud", 1));
        var spawnTemplate = new SceneObject("Score");
        spawnTemplate.Transform.SetParent(templateHolder.Transform, false);
        var def = new SceneObject("Hit").AddComponent<EffectDefinition>();
        def.soundEffects = [sound];
        def.attachedEffect = MakeAttachedTemplate();
        def.spawnObject = spawnTemplate;
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(1, 0, 0);

        var made = def.SpawnEffect(ball.Transform);
        Assert.NotNull(made.spawnObjectInstance);
        // The made object goes under the pool's instance parent, not under the ball that triggered
        // the effect.
        Assert.Equal(ObjectPoolManager.GetInstanceParent(), made.spawnObjectInstance!.Transform.Parent);
        Assert.Same(ball.Transform, made.attachedEffectInstance!.AttachedTo);
        var voice = SoundEffectManager.soundInstances.Single(v => v.definition == sound);
        Assert.Same(ball, voice.sourceObject);

        Frames(1); // one play per frame
        var placed = def.SpawnEffect(new Vector3(0, 0, 3), Quaternion.Identity, null);
        // The pose overload was given null as its last argument, so the effect exists but follows
        // nothing.
        Assert.Null(placed.attachedEffectInstance!.AttachedTo);
        // The voice from the first spawn may still be listed, so this one is picked out by its
        // missing source object and its position.
        Assert.Contains(SoundEffectManager.soundInstances, v => v.definition == sound && v.sourceObject is null && v.Transform.Position == new Vector3(0, 0, 3));
    }

    [Fact]
    public void AMissingDefinitionSpawnsNothing()
    {
        var made = EffectDefinition.SpawnEffect(null, Vector3.Zero, Quaternion.Identity, null);
        Assert.Null(made.spawnObjectInstance);
        Assert.Null(made.attachedEffectInstance);
        var empty = new SceneObject("Empty").AddComponent<EffectDefinition>().SpawnEffect(Vector3.Zero, Quaternion.Identity, null);
        // With no parts configured, the result equals its type's default value.
        Assert.Equal(default, empty);
    }
}
