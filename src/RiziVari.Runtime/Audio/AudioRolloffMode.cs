namespace RiziVari.Runtime.Audio;

public enum AudioRolloffMode
{
    /// <summary>Full volume up to the minimum distance, then minimum / distance.</summary>
    Logarithmic = 0,
    /// <summary>Full volume at the minimum distance falling in a straight line to silence at the maximum.</summary>
    Linear = 1,
    /// <summary>Not supported by this runtime: treated as linear.</summary>
    Custom = 2,
}
