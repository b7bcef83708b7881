/*
 * Plays a sound definition or a bare clip on a source the caller owns, and adds sources to objects
 * already set up from a definition. Both paths rely on SetAudioSourceSettings to choose the clip
 * and copy the settings. The play chance and the once-per-frame rule are not consulted here.
 */
namespace RiziVari.Game.Core.Sound;

/// <summary>Drives a free-standing audio source from a sound definition.</summary>
public static class AudioSourceExtensions
{
    /// <summary>Plays a definition's next clip (or a bare clip) on the source; returns how long it lasts.</summary>
    public static float Play(this AudioSource? audioSource, object? soundObject)
    {
        if (audioSource is null) return 0;
        switch (soundObject)
        {
            case SoundEffectDefinition definition:
                audioSource.Stop();
                // No clip could be chosen, so the source stays stopped and the length is 0.
                if (SoundEffectDefinition.SetAudioSourceSettings(definition, audioSource, true) is null) return 0;
                break;
            case AudioClip clip:
                audioSource.Clip = clip;
                break;
            default:
                return 0;
        }
        audioSource.Play();
        // Pitch changes the duration: a 3 s clip at pitch 1.5 lasts 2 s. The floor of 0.01 keeps a
        // pitch of 0 from dividing by zero.
        return audioSource.Clip!.Length / Math.Max(audioSource.Pitch, 0.01f);
    }

    public static AudioSource AddAudioSource(this SceneObject sceneObject)
    {
        if (SoundEffectDefinition.DebugSound) Log.Warning("Sound using default sound settings", sceneObject);
        return AddAudioSource(sceneObject, SoundEffectManager.DefaultAudioSourceSettings);
    }

    public static AudioSource AddAudioSource(this SceneObject sceneObject, SoundEffectDefinition? defaultSourceSettings)
    {
        var source = sceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        if (defaultSourceSettings is null)
        {
            if (SoundEffectDefinition.DebugSound) Log.Warning("Sound using default sound settings", sceneObject);
            defaultSourceSettings = SoundEffectManager.DefaultAudioSourceSettings;
        }
        SoundEffectDefinition.SetAudioSourceSettings(defaultSourceSettings, source, true);
        return source;
    }
}
