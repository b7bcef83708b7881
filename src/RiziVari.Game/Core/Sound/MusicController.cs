using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Core.Singletons;

namespace RiziVari.Game.Core.Sound;

/// <summary>
/// Background music: one looping track, swapped for another only where the current one wraps, after a
/// scene change once it has played long enough or by itself after the maximum time.
/// </summary>
public sealed class MusicController : SingletonComponent<MusicController>
{
    public const string MixerParameter = "MusicVolume";

    public List<AudioClip?> musicTracks = new();
    public AudioSource? musicSource;
    public float minimumTrackTime = 15;
    public float maximumTrackTime = 90;
    public List<AudioClip?> randomiser = new();
    public bool changeMusic = true;
    public AudioMixer? audioMixer;
    public static float volume;
    public float trackStartTime;
    public float lastTime;

    private bool subscribed;

    static MusicController() => Engine.ResetHooks += () => volume = 0;

    private AudioMixer Mixer => audioMixer ?? AudioSystem.Mixer;

    public static bool GetMute() => PreferencesExtensions.GetBool(PreferenceKeys.AUDIO_SETTING_MUSIC_MUTE, false);

    public static void SetMute(bool mute)
    {
        PreferencesExtensions.SetBool(PreferenceKeys.AUDIO_SETTING_MUSIC_MUTE, mute);
        SetMixerVolume();
    }

    public static void SetMixerVolume()
    {
        var live = Instance;
        if (live is null) return;
        live.Mixer.SetFloat(MixerParameter, GetMute() ? AudioMixer.SilentDb : volume);
    }

    protected override void OnEnable() => SetMixerVolume();

    protected override void Start()
    {
        SetMute(GetMute());
        if (!subscribed)
        {
            subscribed = true;
            SceneManager.ActiveSceneChanged += ChangeMusic;
        }
        if (musicSource is null) return;
        // A source routed nowhere would ignore the music mute; content cannot name a group on a source.
        musicSource.OutputAudioMixerGroup ??= Mixer.FindGroup("Music");
        musicSource.Clip = musicTracks.GetRandomElement();
        musicSource.Loop = true;
        musicSource.Play();
    }

    protected override void OnDestroy()
    {
        if (subscribed) SceneManager.ActiveSceneChanged -= ChangeMusic;
        subscribed = false;
    }

    public void ChangeMusic(Scene? sceneOld, Scene sceneNew)
    {
        if (Time.GameTime - trackStartTime > minimumTrackTime) changeMusic = true;
    }

    protected override void Frame()
    {
        if (musicSource is null) return;
        var t = musicSource.Time;
        if (t < lastTime && changeMusic)
        {
            trackStartTime = (float)Time.GameTime;
            var p = musicSource.Time;
            musicSource.Clip = GetNextTrack();
            changeMusic = false;
            musicSource.Play();
            musicSource.Time = p;
        }
        if (Time.GameTime - trackStartTime > maximumTrackTime) changeMusic = true;
        lastTime = musicSource.Time;
    }

    /// <summary>A random track other than the one playing; the one playing when it is the only track, so the music never stops.</summary>
    public AudioClip? GetNextTrack()
    {
        randomiser.Clear();
        randomiser.AddRange(musicTracks);
        var current = musicSource?.Clip;
        randomiser.Remove(current);
        if (randomiser.Count == 0) return current;
        return randomiser.GetRandomElement();
    }
}
