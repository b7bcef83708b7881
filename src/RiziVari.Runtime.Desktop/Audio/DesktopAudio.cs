using Raylib_cs;

namespace RiziVari.Runtime.Desktop.Audio;

/// <summary>
/// Opens the audio device and makes the audio model heard. Without a device (a CI machine, a
/// server) the game runs silent: nothing fails and the model keeps time as before.
/// </summary>
public static class DesktopAudio
{
    private static RaylibAudioBackend? backend;

    public static bool IsAudible => backend is not null;

    /// <summary>True when a device opened and sound is on.</summary>
    public static bool Attach()
    {
        if (backend is not null) return true;
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("no audio device: the game runs silent");
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"audio unavailable ({e.Message}): the game runs silent");
            return false;
        }
        backend = RaylibAudioBackend.Open();
        if (backend is null)
        {
            Log.Warning("no audio stream: the game runs silent");
            Raylib.CloseAudioDevice();
            return false;
        }
        AudioSystem.Backend = backend;
        return true;
    }

    public static void Detach()
    {
        if (backend is null) return;
        if (AudioSystem.Backend == backend) AudioSystem.Backend = null;
        backend.Shutdown();
        backend = null;
        Raylib.CloseAudioDevice();
    }
}
