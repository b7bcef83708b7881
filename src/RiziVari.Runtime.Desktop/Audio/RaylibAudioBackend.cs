using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace RiziVari.Runtime.Desktop.Audio;

/// <summary>
/// Plays the model's voices through one raylib audio stream that the device's thread fills from our own mix
/// (<see cref="VoiceMixer"/>). raylib's own sounds take a new volume or pitch at once, as a step in the
/// waveform, and loop only when restarted; the mix glides and loops seamlessly.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const int SampleRate = 44100;

    // raylib weighs each stream by its pan law, 0.6875 a channel at the centre; the mix is final, so the stream undoes that.
    private const float StreamVolume = 1 / 0.6875f;

    private static volatile VoiceMixer? heard;

    private readonly VoiceMixer mixer = new(SampleRate);
    private readonly AudioStream stream;
    private bool open = true;

    private RaylibAudioBackend(AudioStream stream)
    {
        this.stream = stream;
    }

    /// <summary>The output on the open audio device, or null when raylib gives no stream.</summary>
    public static RaylibAudioBackend? Open()
    {
        var stream = Raylib.LoadAudioStream(SampleRate, 32, VoiceMixer.Channels);
        if (!Raylib.IsAudioStreamValid(stream)) return null;
        var backend = new RaylibAudioBackend(stream);
        heard = backend.mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.SetAudioStreamVolume(stream, StreamVolume);
        Raylib.PlayAudioStream(stream);
        return backend;
    }

    public void Update(IReadOnlyList<AudioVoice> voices) => mixer.Update(voices);

    public void Shutdown()
    {
        if (!open) return;
        open = false;
        if (heard == mixer) heard = null;
        // Unloading waits for a fill in progress: raylib fills under the lock that unloading takes.
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }

    /// <summary>The device's thread asks for frames of 32-bit float stereo; nothing may escape from here into it.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * VoiceMixer.Channels);
        try
        {
            if (heard is { } mix) mix.Render(output);
            else output.Clear();
        }
        catch (Exception)
        {
            output.Clear();
        }
    }
}
