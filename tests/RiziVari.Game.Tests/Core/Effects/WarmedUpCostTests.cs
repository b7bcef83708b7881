/*
 * Compares the number of scene objects before and after 200 rounds of playing a sound, emitting a
 * burst, and taking and returning a pooled copy. Set-up that creates objects has to come before
 * the first count: managers, templates, the pre-allocated pool and one frame.
 */
using System.Numerics;
using RiziVari.Game.Core.Effects;
using RiziVari.Game.Core.Pools;
using RiziVari.Game.Core.Sound;

namespace RiziVari.Game.Tests.Core.Effects;

/// <summary>Once warmed up, pooled copies, sounds and particle bursts make no new scene objects.</summary>
public class WarmedUpCostTests : EffectTest
{
    /// <summary>
    /// Counts transforms, inactive ones included, because copies resting in the pool would
    /// otherwise drop out of the total.
    /// </summary>
    private static int ObjectCount => SceneObject.FindAll<Transform>(includeInactive: true).Length;

    [Fact]
    public void RepeatedSoundsBurstsAndPooledCopiesMakeNoSceneObjects()
    {
        new SceneObject("Pools").AddComponent<ObjectPoolManager>();
        new SceneObject("Sound").AddComponent<SoundEffectManager>();
        var particles = MakeParticleTemplate("Dust", new ParticleValue(5));
        StartShared();
        var sound = new SceneObject("Tap").AddComponent<SoundEffectDefinition>();
        sound.clips.Add(AudioClip.Create("tap", 0.2f));
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        var template = new SceneObject("Popup");
        template.Transform.SetParent(holder.Transform, false);
        // Two copies are enough, since the loop returns each one before it takes the next.
        ObjectPoolManager.PreAllocatePool(template, 2, false);
        Frames(1);

        var before = ObjectCount;
        for (var i = 0; i < 200; i++)
        {
            SoundEffectManager.Play(sound, new Vector3(i, 0, 0), 0, 0);
            SharedParticleManager.EmitSharedParticles(particles.SceneObject, new Vector3(0, 0, i), Quaternion.Identity);
            var copy = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Quaternion.Identity);
            // Separates the rounds in time, because a sound definition plays once per frame.
            Frames(1);
            ObjectPoolManager.DestroyPooled(copy);
        }
        Assert.Equal(before, ObjectCount);
        // After 200 plays the list still holds 20 voices, so voices are reused and not added per
        // play.
        Assert.Equal(20, SoundEffectManager.soundInstances.Count);
        Assert.Equal(2, ObjectPoolManager.GetAllocatedCount(template));
    }
}
