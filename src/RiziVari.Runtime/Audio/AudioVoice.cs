namespace RiziVari.Runtime.Audio;

/// <summary>
/// One sounding clip as the audio output sees it: what to play, how loud, where in the clip.
/// The output keeps its own playback per <see cref="Id"/> and restarts or seeks it when
/// <see cref="StartVersion"/> changes.
/// </summary>
public sealed class AudioVoice
{
    private static long nextId;

    internal AudioVoice(AudioSource source, AudioClip clip, bool oneShot)
    {
        Id = Interlocked.Increment(ref nextId);
        Source = source;
        Clip = clip;
        OneShot = oneShot;
    }

    public long Id { get; }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    public bool OneShot { get; }

    public AudioVoiceState State { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }

    /// <summary>Real seconds left before a scheduled voice starts.</summary>
    public double Delay { get; internal set; }

    public bool Loop { get; internal set; }

    /// <summary>Linear gain after the mixer, the source's volume, roll-off and the listener's volume.</summary>
    public float Gain { get; internal set; }

    /// <summary>-1 left .. 1 right.</summary>
    public float Pan { get; internal set; }

    public float Pitch { get; internal set; } = 1;

    /// <summary>Bumped when playback starts or the position is set from outside.</summary>
    public int StartVersion { get; internal set; }

    /// <summary>Seconds into the clip where the output begins at this <see cref="StartVersion"/>: 0 for a start, the new place for a seek.</summary>
    public double StartPosition { get; internal set; }

    /// <summary>True once the voice has played to its end (as opposed to being stopped): the output lets what it still holds of the clip play out.</summary>
    public bool Finished { get; internal set; }

    internal float volumeScale = 1;

    /// <summary>Started or moved since the last update.</summary>
    internal bool Fresh = true;
}
