namespace RiziVari.Runtime.Audio;

/// <summary>The ears: distances for roll-off and directions for panning are measured from the enabled listener.</summary>
public sealed class AudioListener : Behaviour
{
    private static AudioListener? current;

    /// <summary>The listener in use (the last one enabled), or null.</summary>
    public static AudioListener? Current => current.Exists() && current!.IsActiveAndEnabled ? current : null;

    /// <summary>Master volume, 0..1.</summary>
    public static float Volume { get; set; } = 1;

    static AudioListener()
    {
        Engine.ResetHooks += () =>
        {
            current = null;
            Volume = 1;
        };
    }

    protected override void OnEnable() => current = this;

    protected override void OnDisable()
    {
        if (current == this) current = null;
    }
}
