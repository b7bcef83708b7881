namespace RiziVari.Runtime.Audio;

/// <summary>
/// Groups of sources with volumes in decibels, and named parameters that set a group's volume.
/// The default mixer has "Master", "Music" ("MusicVolume"), "SoundFx" ("SoundFxVolume") and,
/// under it, "GameFx" ("GameFxVolume").
/// </summary>
public sealed class AudioMixer : Asset
{
    public const float SilentDb = -80;
    public const float MaxDb = 20;

    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, (AudioMixerGroup group, float defaultDb)> parameters = new();

    /// <summary>A mixer with only its master group.</summary>
    public AudioMixer(string name)
    {
        this.name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
    }

    /// <summary>The default layout (a mixer asset in content starts so).</summary>
    public AudioMixer() : this("Main")
    {
        AddDefaultGroups();
    }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public static AudioMixer CreateDefault() => new();

    private void AddDefaultGroups()
    {
        ExposeVolume("MusicVolume", AddGroup("Music"));
        var sfx = AddGroup("SoundFx");
        ExposeVolume("SoundFxVolume", sfx);
        ExposeVolume("GameFxVolume", AddGroup("GameFx", sfx));
    }

    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        if (parent is not null && parent.Mixer != this) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        var g = new AudioMixerGroup(this, groupName, parent ?? Master);
        groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string groupName) => groups.FirstOrDefault(g => g.Name == groupName);

    /// <summary>Makes a parameter name set the group's volume.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("the group belongs to another mixer", nameof(group));
        parameters[parameter] = (group, group.VolumeDb);
    }

    /// <summary>Sets a parameter in decibels, clamped to -80..20; false for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string parameter, float valueDb)
    {
        if (!parameters.TryGetValue(parameter, out var p) || float.IsNaN(valueDb)) return false;
        p.group.VolumeDb = Math.Clamp(valueDb, SilentDb, MaxDb);
        return true;
    }

    public bool GetFloat(string parameter, out float valueDb)
    {
        if (parameters.TryGetValue(parameter, out var p))
        {
            valueDb = p.group.VolumeDb;
            return true;
        }
        valueDb = 0;
        return false;
    }

    /// <summary>Returns a parameter to its value when it was exposed.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!parameters.TryGetValue(parameter, out var p)) return false;
        p.group.VolumeDb = p.defaultDb;
        return true;
    }

    /// <summary>-80 dB and below is silence; otherwise 10^(dB/20).</summary>
    public static float DecibelsToGain(float db) => db <= SilentDb ? 0 : MathF.Pow(10, db / 20);

    public static float GainToDecibels(float gain) => gain <= 0.0001f ? SilentDb : Math.Max(SilentDb, 20 * MathF.Log10(gain));
}
