/*
 * Checks the real sound content and not test doubles: the WAV files themselves, the templates that
 * refer to them, and the managers that play them. The constructor empties the content database and
 * registers the game's component types, so templates are read afresh and their components can be
 * resolved. File tests read the raw bytes, template tests load definitions by name, and the last
 * test brings the managers up together and spawns an effect from content.
 */
using System.Buffers.Binary;
using System.Numerics;
using RiziVari.Game.Core.Effects;
using RiziVari.Game.Core.Sound;

namespace RiziVari.Game.Tests.Core.Sound;

/// <summary>The committed clips and the sound, effect, particle and manager templates that use them.</summary>
public class SoundContentTests : GameTest
{
    /// <summary>
    /// Each name serves three times, as WAV file, as template under "Sounds/" and as clip name in
    /// that template, so a new sound needs all three to agree.
    /// </summary>
    private static readonly string[] Clips =
    [
        "PuttSoft", "PuttHard", "BallRoll", "ImpactGreen", "ImpactSand", "ImpactDefault", "WaterSkim", "WaterSink",
        "CupSinkSoft", "CupSinkMedium", "CupSinkHard", "FlagUp", "FlagDown", "CrowdCheer", "Pickup", "Bumper",
        "Cannon", "Teleport", "UiClick", "Win", "Lose", "FuseHiss", "ImpactWood", "ImpactStone",
    ];

    /// <summary>
    /// The order is the order in which the clips are heard. Only the first has a template of its
    /// own name, and that template lists all four.
    /// </summary>
    private static readonly string[] PickupRun = ["Pickup", "Pickup2", "Pickup3", "Pickup4"];

    private static readonly string[] Tracks = ["MusicMeadow", "MusicHarbour"];

    public SoundContentTests()
    {
        ContentDatabase.Clear();
        ComponentTypes.RegisterAssembly(typeof(SoundEffectDefinition).Assembly);
    }

    private static string SoundFile(string name) => Path.Combine(ContentDatabase.Root, "assets", "Sounds", name + ".wav");

    [Fact]
    public void EveryClipIsA16BitMonoWavAt44100AndTheyStaySmall()
    {
        long total = 0;
        foreach (var name in Clips.Concat(PickupRun).Concat(Tracks))
        {
            var bytes = File.ReadAllBytes(SoundFile(name));
            total += bytes.Length;
            // The offsets are those of a plain 44-byte WAV header: format at 20, channels at 22,
            // sample rate at 24, bits per sample at 34. A file with extra chunks before its
            // samples would not fit them.
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20))); // PCM
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
            Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
            Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
            var peak = 0;
            // Samples start after the header, two bytes each, and the i + 1 test stops before a
            // half sample. The cast to int comes before Math.Abs because the absolute value of
            // -32768 does not fit a short and would throw.
            for (var i = 44; i + 1 < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i))));
            Assert.InRange(peak, 8000, 32767); // audible, not clipped past full scale
        }
        // One second takes 44100 * 2 = 88200 bytes, so the 8 MiB limit leaves room for about 95
        // seconds in all, most of it needed by the music.
        Assert.True(total < 8 * 1024 * 1024, $"{total} bytes");
    }

    [Fact]
    public void EffectClipsAreShortAndMusicTracksLoopForTwentyToFortySeconds()
    {
        foreach (var name in Clips.Concat(PickupRun)) Assert.InRange(AudioClip.Load(name)!.Length, 0.02f, 4f);
        foreach (var name in Tracks) Assert.InRange(AudioClip.Load(name)!.Length, 20f, 40f);
    }

    [Fact]
    public void EverySoundTemplateLoadsWithItsClip()
    {
        foreach (var name in Clips)
        {
            var d = ContentDatabase.LoadTemplate("Sounds/" + name).GetComponent<SoundEffectDefinition>()!;
            // Pickup is the one template that carries several clips, and their order counts; each
            // of the others holds just the clip of its own name.
            Assert.Equal(name == "Pickup" ? PickupRun : [name], d.clips.Select(c => c!.name));
            Assert.True(d.clips[0]!.Length > 0);
            Assert.NotNull(d.AudioMixerGroup);
        }
        // The roll and the fuse are the sounds that last as long as their cause, so their
        // templates must loop.
        Assert.True(ContentDatabase.LoadTemplate("Sounds/BallRoll").GetComponent<SoundEffectDefinition>()!.loop);
        Assert.True(ContentDatabase.LoadTemplate("Sounds/FuseHiss").GetComponent<SoundEffectDefinition>()!.loop);
    }

    [Fact]
    public void PickupsInOneShotChimeHigherEachTimeAndTheRunRestartsAtEveryPuttLiveOrReplayed()
    {
        SceneObject.Instantiate(ContentDatabase.LoadTemplate("Core/SoundEffectManager"));
        var pickup = ContentDatabase.LoadTemplate("Sounds/Pickup").GetComponent<SoundEffectDefinition>()!;
        // Runs one engine step without letting any time pass.
        Engine.Tick(0);
        // Each SelectClip call moves the run one step on, so asking for a clip changes the state;
        // ToArray makes all n calls happen right here.
        string[] Run(int n) => Enumerable.Range(0, n).Select(_ => pickup.SelectClip()!.name).ToArray();
        // The fifth pickup stays on the highest chime and does not wrap back to the first.
        Assert.Equal(["Pickup", "Pickup2", "Pickup3", "Pickup4", "Pickup4"], Run(5));
        RiziVari.Game.Golf.Play.TurnController.RaiseShotBegin();
        Assert.Equal(["Pickup", "Pickup2"], Run(2));
        // Replays announce their shots through a controller of their own, so the run must listen
        // to both, or a replay would sound different from the live shot.
        RiziVari.Game.Golf.ReplayController.RaiseShotBegin();
        Assert.Equal(["Pickup"], Run(1));
    }

    [Fact]
    public void EveryButtonOfTheTemplatesClicksWithTheInterfaceClick()
    {
        var click = ContentDatabase.LoadTemplate("Sounds/UiClick").GetComponent<SoundEffectDefinition>();
        var folder = Path.Combine(ContentDatabase.Root, "templates");
        var missing = new List<string>();
        var buttons = 0;
        foreach (var file in Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            // Template names are paths below the folder, without the extension and with forward
            // slashes; Windows returns backslashes, which have to be turned round.
            var name = Path.GetRelativePath(folder, file)[..^".json".Length].Replace('\\', '/');
            foreach (var button in ContentDatabase.LoadTemplate(name).GetComponentsInChildren<Button>(true))
            {
                buttons++;
                // The click has to be the very definition loaded above, and a button without a
                // ButtonSound counts as missing too. Names are collected so that a failing run
                // lists them all at once.
                if (button.GetComponent<ButtonSound>()?.click != click) missing.Add($"{name}: {button.SceneObject.Name}");
            }
        }
        Assert.Empty(missing);
        // Guards against passing with nothing checked, for example when the folder yields no
        // templates.
        Assert.True(buttons > 100, $"{buttons} buttons");
    }

    [Fact]
    public void TheManagerTemplatesComeUpAndAnEffectFromContentPlaysAndBursts()
    {
        foreach (var name in new[] { "ObjectPoolManager", "SharedParticleManager", "SoundEffectManager", "GameFXVolumeManager", "MusicController" })
            SceneObject.Instantiate(ContentDatabase.LoadTemplate("Core/" + name));
        Frames(1);
        Assert.NotNull(SoundEffectManager.DefaultAudioSourceSettings);
        Assert.Equal(5, SharedParticleManager.GetInstance()!.particleMap.Count);
        var music = MusicController.Instance!;
        Assert.Equal(2, music.musicTracks.Count);
        // Tracks are far longer than effects and are expected to be streamed.
        Assert.All(music.musicTracks, t => Assert.True(t!.Streaming));
        Assert.True(music.musicSource!.IsPlaying);

        var effect = ContentDatabase.LoadTemplate("Effects/BallPutt").GetComponent<EffectDefinition>()!;
        effect.SpawnEffect(new Vector3(1, 0, 1), Quaternion.Identity, null);
        // Particle systems are shared between effects, so the dust is found through its own
        // template and not through the effect that was spawned.
        var dust = SharedParticleManager.GetSharedParticleEffects(ContentDatabase.LoadTemplate("SharedParticles/Dust"))![0];
        Assert.InRange(dust.ParticleCount, 6, 9);
        // The spawn point lies about 1.4 from the origin, so particles left at the origin would
        // fail the limit of 0.5.
        Assert.All(dust.LiveParticles.ToArray(), p => Assert.True(Vector3.Distance(new Vector3(1, 0, 1), p.Position) < 0.5f));
        // The dust flies upwards out of its cone.
        Assert.All(dust.LiveParticles.ToArray(), p => Assert.True(p.Velocity.Y > 0));
        // The same spawn must also start the sound; other sounds may be in the list, so the test
        // looks for this one by its definition.
        Assert.Contains(SoundEffectManager.soundInstances, v => v.definition?.Name == "PuttSoft" && v.IsPlaying);
    }
}
