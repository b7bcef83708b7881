using System.Numerics;

namespace RiziVari.Runtime.Audio;

/// <summary>
/// Plays a clip from its object: volume, pitch, stereo pan, spatial blend with roll-off between
/// the minimum and maximum distance, loop, mixer group, delayed play, pause, position, one-shots.
/// Playback runs on real time (the game's time scale does not slow it).
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? clip;
    [SerializeField] private float volume = 1;
    [SerializeField] private float pitch = 1;
    [SerializeField] private float panStereo;
    [SerializeField] private float spatialBlend;
    [SerializeField] private AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    [SerializeField] private float minDistance = 1;
    [SerializeField] private float maxDistance = 500;
    [SerializeField] private int priority = 128;
    [SerializeField] private bool loop;
    [SerializeField] private bool mute;
    [SerializeField] private bool playOnAwake;
    [SerializeField] private float dopplerLevel = 1;
    [SerializeField] private float spread;

    private AudioVoice? main;
    internal readonly List<AudioVoice> oneShots = new();

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            // A new clip ends what the old one was playing.
            main = null;
            clip = value;
        }
    }

    public float Volume { get => volume; set => volume = Math.Clamp(value, 0, 1); }

    /// <summary>Playback speed; negative pitches are not supported and become 0 (paused in place).</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0, 3) : 1; }

    public float PanStereo { get => panStereo; set => panStereo = Math.Clamp(value, -1, 1); }

    /// <summary>0 = flat (no roll-off, no 3D pan), 1 = fully positional.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Math.Clamp(value, 0, 1); }

    public AudioRolloffMode RolloffMode { get => rolloffMode; set => rolloffMode = value; }

    public float MinDistance { get => minDistance; set => minDistance = Math.Max(0, value); }

    public float MaxDistance { get => maxDistance; set => maxDistance = Math.Max(0, value); }

    /// <summary>0 is the most important, 256 the least.</summary>
    public int Priority { get => priority; set => priority = Math.Clamp(value, 0, 256); }

    public bool Loop { get => loop; set => loop = value; }

    public bool Mute { get => mute; set => mute = value; }

    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    public float DopplerLevel { get => dopplerLevel; set => dopplerLevel = value; }

    public float Spread { get => spread; set => spread = value; }

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>True while the clip plays, waits for its delay, or (not) while paused or stopped.</summary>
    public bool IsPlaying => main is { State: AudioVoiceState.Playing or AudioVoiceState.Scheduled };

    public bool IsPaused => main is { State: AudioVoiceState.Paused };

    /// <summary>Seconds into the clip; writing seeks (clamped to the clip).</summary>
    public float Time
    {
        get => main is null ? 0 : (float)main.Position;
        set
        {
            if (main is null || clip is null || !float.IsFinite(value)) return;
            main.Position = Math.Clamp(value, 0, clip.Length);
            main.StartPosition = main.Position;
            main.StartVersion++;
            main.Fresh = true;
        }
    }

    public void Play() => Start(0);

    /// <summary>Starts after the given real seconds.</summary>
    public void PlayDelayed(float delay) => Start(float.IsFinite(delay) ? Math.Max(0, delay) : 0);

    public void Stop()
    {
        main = null;
        oneShots.Clear();
    }

    public void Pause()
    {
        if (main is { State: not AudioVoiceState.Paused }) main.State = AudioVoiceState.Paused;
    }

    public void UnPause()
    {
        if (main is { State: AudioVoiceState.Paused })
            main.State = main.Delay > 0 ? AudioVoiceState.Scheduled : AudioVoiceState.Playing;
    }

    /// <summary>Plays a clip once on top of whatever the source plays, at the source's settings times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1)
    {
        if (oneShot is null || !IsActiveAndEnabled) return;
        oneShots.Add(new AudioVoice(this, oneShot, oneShot: true)
        {
            State = AudioVoiceState.Playing,
            volumeScale = Math.Max(0, volumeScale),
            StartVersion = 1,
        });
        AudioSystem.Track(this);
    }

    /// <summary>The gain the source plays at now: mixer, volume, roll-off from the listener, master volume.</summary>
    public float EffectiveGain => ComputeGain(1);

    /// <summary>Roll-off factor at a distance (1 = full volume).</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float min, float max)
    {
        min = Math.Max(min, 1e-4f);
        max = Math.Max(max, min);
        if (distance <= min) return 1;
        if (mode == AudioRolloffMode.Logarithmic) return min / Math.Min(distance, max);
        if (distance >= max || max <= min) return 0;
        return (max - distance) / (max - min);
    }

    internal AudioVoice? MainVoice => main;

    internal float ComputeGain(float volumeScale)
    {
        if (mute) return 0;
        var gain = volume * volumeScale * AudioListener.Volume * (OutputAudioMixerGroup?.EffectiveGain ?? 1);
        if (spatialBlend > 0)
        {
            var att = Attenuation(rolloffMode, Vector3.Distance(Transform.Position, ListenerPosition), minDistance, maxDistance);
            gain *= 1 + (att - 1) * spatialBlend;
        }
        return gain;
    }

    internal float ComputePan()
    {
        if (spatialBlend <= 0) return panStereo;
        var listener = AudioListener.Current;
        var to = Transform.Position - ListenerPosition;
        var right = listener?.Transform.Right ?? Vector3.UnitX;
        var spatialPan = to.LengthSquared() < 1e-8f ? 0 : Math.Clamp(Vector3.Dot(Vector3.Normalize(to), right), -1, 1);
        return panStereo + (spatialPan - panStereo) * spatialBlend;
    }

    private static Vector3 ListenerPosition => AudioListener.Current?.Transform.Position ?? Vector3.Zero;

    /// <summary>Advances playback by real seconds; finished non-looping voices end.</summary>
    internal void Advance(double dt)
    {
        if (main is not null && !AdvanceVoice(main, dt, loop))
        {
            main.Finished = true;
            main = null;
        }
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (AdvanceVoice(oneShots[i], dt, false)) continue;
            oneShots[i].Finished = true;
            oneShots.RemoveAt(i);
        }
    }

    private bool AdvanceVoice(AudioVoice v, double dt, bool looping)
    {
        v.Loop = looping;
        v.Pitch = pitch;
        v.Gain = ComputeGain(v.volumeScale);
        v.Pan = ComputePan();
        if (v.State == AudioVoiceState.Paused) return true;
        // Started or moved since the last update: the output hears of it now, so its clock starts now. Charged
        // with the whole frame, a click shorter than a slow frame would end before it was ever heard.
        if (v.Fresh)
        {
            v.Fresh = false;
            return true;
        }
        if (v.State == AudioVoiceState.Scheduled)
        {
            v.Delay -= dt;
            if (v.Delay > 0) return true;
            v.State = AudioVoiceState.Playing;
            v.Position = -v.Delay * pitch;
            v.Delay = 0;
            // The output hears of the start at the frame's end and plays the clip from its beginning.
            v.StartPosition = 0;
            v.StartVersion++;
            return CheckEnd(v, looping);
        }
        v.Position += dt * pitch;
        return CheckEnd(v, looping);
    }

    private static bool CheckEnd(AudioVoice v, bool looping)
    {
        var length = v.Clip.Length;
        if (v.Position < length) return true;
        if (!looping || length <= 0) return false;
        v.Position %= length;
        return true;
    }

    private void Start(float delay)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        main = new AudioVoice(this, clip, oneShot: false)
        {
            State = delay > 0 ? AudioVoiceState.Scheduled : AudioVoiceState.Playing,
            Delay = delay,
            Loop = loop,
            Pitch = pitch,
            Gain = ComputeGain(1),
            Pan = ComputePan(),
            StartVersion = 1,
        };
        AudioSystem.Track(this);
    }

    protected override void OnEnable()
    {
        AudioSystem.Track(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioSystem.Untrack(this);
    }
}
