namespace RiziVari.Runtime.Audio;

public enum AudioVoiceState
{
    /// <summary>Waiting for its delay (a delayed play): counts as playing, makes no sound yet.</summary>
    Scheduled,
    Playing,
    Paused,
}
