using RiziVari.Game.Core.Sound;

namespace RiziVari.Game.Tests.Core.Sound;

/// <summary>A live sound-effect manager with its twenty voices, and definitions made in code with silent clips of set lengths.</summary>
public abstract class SoundTest : GameTest
{
    protected SoundEffectManager Manager = null!;

    protected void StartManager()
    {
        Manager = new SceneObject("Sound").AddComponent<SoundEffectManager>();
    }

    protected static SoundEffectDefinition MakeDefinition(string name, params float[] clipLengths)
    {
        var d = new SceneObject(name).AddComponent<SoundEffectDefinition>();
        for (var i = 0; i < clipLengths.Length; i++) d.clips.Add(AudioClip.Create(name + i, clipLengths[i]));
        return d;
    }

    protected static float MixerDb(string parameter)
    {
        AudioSystem.Mixer.GetFloat(parameter, out var db);
        return db;
    }

    protected static int IndexOf(SoundEffectDefinition d, AudioClip? clip) => d.clips.IndexOf(clip);
}
