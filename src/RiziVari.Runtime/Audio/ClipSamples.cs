namespace RiziVari.Runtime.Audio;

/// <summary>A clip's decoded samples: floats in -1..1, one per channel per frame, channels interleaved.</summary>
public sealed class ClipSamples
{
    public ClipSamples(float[] data, int channels, int frequency)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        Data = data;
        Channels = channels;
        Frequency = frequency;
    }

    public float[] Data { get; }

    public int Channels { get; }

    public int Frequency { get; }

    public int Frames => Data.Length / Channels;
}
