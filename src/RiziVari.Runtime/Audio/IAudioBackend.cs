namespace RiziVari.Runtime.Audio;

/// <summary>Sound output: given every live voice once per frame, it makes them heard. Headless there is none.</summary>
public interface IAudioBackend
{
    void Update(IReadOnlyList<AudioVoice> voices);

    void Shutdown();
}
