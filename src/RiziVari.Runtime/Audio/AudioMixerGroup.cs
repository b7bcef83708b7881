namespace RiziVari.Runtime.Audio;

/// <summary>A bus of a mixer: its volume in decibels applies to everything routed to it and to its child groups.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>Volume in decibels; -80 and below is silent.</summary>
    public float VolumeDb { get; internal set; }

    /// <summary>Linear gain of this group and all its parents.</summary>
    public float EffectiveGain
    {
        get
        {
            var g = 1f;
            for (var p = this; p is not null; p = p.Parent) g *= AudioMixer.DecibelsToGain(p.VolumeDb);
            return g;
        }
    }

    public override string ToString() => Name;
}
