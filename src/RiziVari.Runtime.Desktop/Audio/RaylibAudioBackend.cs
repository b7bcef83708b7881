using Raylib_cs;
using RiziVari.Runtime.Audio;

namespace RiziVari.Runtime.Desktop.Audio;

/// <summary>
/// Plays the model's voices through raylib: short clips as sounds (one alias per voice so they
/// overlap), streamed clips as music streams that can seek. Main thread only.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private sealed class Playback
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public bool Silent;
        public int Version;
        public bool Paused;
    }

    private readonly Dictionary<long, Playback> playing = new();
    private readonly Dictionary<AudioClip, Sound?> baseSounds = new();
    private readonly HashSet<long> seen = new();

    public void Update(IReadOnlyList<AudioVoice> voices)
    {
        seen.Clear();
        foreach (var v in voices)
        {
            seen.Add(v.Id);
            if (!playing.TryGetValue(v.Id, out var p))
            {
                p = Create(v);
                playing[v.Id] = p;
            }
            if (p.Silent || v.State == AudioVoiceState.Scheduled) continue;
            Apply(v, p);
        }
        foreach (var id in playing.Keys.Where(id => !seen.Contains(id)).ToList())
        {
            Release(playing[id]);
            playing.Remove(id);
        }
    }

    private void Apply(AudioVoice v, Playback p)
    {
        // raylib's pan is the share sent left: 1 left, 0.5 centre, 0 right.
        var pan = (1 - Math.Clamp(v.Pan, -1, 1)) * 0.5f;
        var pitch = Math.Max(0.01f, v.Pitch);
        if (p.IsMusic)
        {
            if (p.Version != v.StartVersion)
            {
                Raylib.PlayMusicStream(p.Music);
                if (v.Position > 0.01) Raylib.SeekMusicStream(p.Music, (float)v.Position);
                p.Version = v.StartVersion;
            }
            var music = p.Music;
            music.Looping = v.Loop;
            p.Music = music;
            Raylib.SetMusicVolume(p.Music, v.Gain);
            Raylib.SetMusicPitch(p.Music, pitch);
            Raylib.SetMusicPan(p.Music, pan);
            SetPaused(p, v.State == AudioVoiceState.Paused);
            Raylib.UpdateMusicStream(p.Music);
            return;
        }
        Raylib.SetSoundVolume(p.Sound, v.Gain);
        Raylib.SetSoundPitch(p.Sound, pitch);
        Raylib.SetSoundPan(p.Sound, pan);
        if (p.Version != v.StartVersion)
        {
            // Sounds cannot seek: a restart or seek plays from the top.
            Raylib.PlaySound(p.Sound);
            p.Version = v.StartVersion;
        }
        else if (v.State == AudioVoiceState.Playing && v.Loop && !p.Paused && !Raylib.IsSoundPlaying(p.Sound))
        {
            Raylib.PlaySound(p.Sound);
        }
        SetPaused(p, v.State == AudioVoiceState.Paused);
    }

    private static void SetPaused(Playback p, bool paused)
    {
        if (paused == p.Paused) return;
        p.Paused = paused;
        if (p.IsMusic)
        {
            if (paused) Raylib.PauseMusicStream(p.Music);
            else Raylib.ResumeMusicStream(p.Music);
        }
        else
        {
            if (paused) Raylib.PauseSound(p.Sound);
            else Raylib.ResumeSound(p.Sound);
        }
    }

    private Playback Create(AudioVoice v)
    {
        var clip = v.Clip;
        if (clip.Streaming && clip.Path is not null)
        {
            var music = Raylib.LoadMusicStream(clip.Path);
            if (Raylib.IsMusicValid(music)) return new Playback { Music = music, IsMusic = true };
            return new Playback { Silent = true };
        }
        if (BaseSound(clip) is not { } sound) return new Playback { Silent = true };
        return new Playback { Sound = Raylib.LoadSoundAlias(sound) };
    }

    private Sound? BaseSound(AudioClip clip)
    {
        if (baseSounds.TryGetValue(clip, out var s)) return s;
        Sound? loaded = null;
        if (clip.Path is not null)
        {
            var snd = Raylib.LoadSound(clip.Path);
            if (Raylib.IsSoundValid(snd)) loaded = snd;
        }
        else if (clip.Data is not null)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.Data);
            var snd = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (Raylib.IsSoundValid(snd)) loaded = snd;
        }
        baseSounds[clip] = loaded;
        return loaded;
    }

    private static void Release(Playback p)
    {
        if (p.Silent) return;
        if (p.IsMusic)
        {
            Raylib.StopMusicStream(p.Music);
            Raylib.UnloadMusicStream(p.Music);
        }
        else
        {
            Raylib.StopSound(p.Sound);
            Raylib.UnloadSoundAlias(p.Sound);
        }
    }

    public void Shutdown()
    {
        foreach (var p in playing.Values) Release(p);
        playing.Clear();
        foreach (var s in baseSounds.Values)
            if (s is { } snd) Raylib.UnloadSound(snd);
        baseSounds.Clear();
    }
}
