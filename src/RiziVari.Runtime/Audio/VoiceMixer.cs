namespace RiziVari.Runtime.Audio;

/// <summary>
/// Mixes the model's live voices in software into one stereo stream, for an audio output that asks for
/// samples from a thread of its own. The game sets its voices once a frame, and a frame lasts a tenth of a
/// second on a slow machine; set straight on the output, each new volume would step the waveform. So every
/// change of a sounding voice (volume, pan, pitch, pause, stop, a jump to another place in its clip) glides
/// over <see cref="GlideSeconds"/>, a looping voice or one started inside its clip fades in, and a loop wraps
/// without a gap. A one-shot from its beginning starts at full level, so its attack is heard as made.
/// <see cref="Update"/> runs on the game's thread and <see cref="Render"/> on the output's; they share one
/// lock, which decoding never holds.
/// </summary>
public sealed class VoiceMixer
{
    public const int Channels = 2;

    /// <summary>How long a change of level or pitch takes: short enough to follow at once, long enough to be no click.</summary>
    public const float GlideSeconds = 0.02f;

    private readonly object gate = new();
    private readonly List<Track> tracks = new();
    private readonly Dictionary<long, Track> byVoice = new();
    private readonly Dictionary<AudioClip, ClipSamples?> decoded = new();
    private readonly int glideFrames;
    private int updates;

    public VoiceMixer(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        glideFrames = Math.Max(1, (int)MathF.Round(GlideSeconds * sampleRate));
    }

    public int SampleRate { get; }

    /// <summary>Voices still sounding or fading out.</summary>
    public int SoundingCount
    {
        get
        {
            lock (gate) return tracks.Count(t => !t.Done);
        }
    }

    /// <summary>The voices as the model has them now (the game's thread, once a frame).</summary>
    public void Update(IReadOnlyList<AudioVoice> voices)
    {
        foreach (var v in voices)
            if (!byVoice.ContainsKey(v.Id)) SamplesOf(v.Clip);
        lock (gate)
        {
            updates++;
            for (var i = tracks.Count - 1; i >= 0; i--)
            {
                var t = tracks[i];
                if (!t.Done) continue;
                tracks.RemoveAt(i);
                if (t.Voice is not null && byVoice.GetValueOrDefault(t.Voice.Id) == t) byVoice.Remove(t.Voice.Id);
            }
            foreach (var v in voices) Apply(v);
            foreach (var t in tracks)
                if (t.Voice is not null && t.SeenAt != updates && !t.Released) Release(t);
        }
    }

    /// <summary>Fills the buffer with the next frames of the mix, channels interleaved (the output's thread).</summary>
    public void Render(Span<float> interleaved)
    {
        interleaved.Clear();
        lock (gate)
        {
            foreach (var t in tracks)
                if (!t.Done) Mix(t, interleaved);
        }
        for (var i = 0; i < interleaved.Length; i++) interleaved[i] = Math.Clamp(interleaved[i], -1f, 1f);
    }

    private void Apply(AudioVoice v)
    {
        if (!byVoice.TryGetValue(v.Id, out var t))
        {
            // A delayed voice is heard once it starts; a clip without samples never is.
            if (v.State == AudioVoiceState.Scheduled || SamplesOf(v.Clip) is not { Frames: > 0 } samples) return;
            t = new Track(v, samples);
            tracks.Add(t);
            byVoice[v.Id] = t;
            Start(t, v);
        }
        else if (t.Version != v.StartVersion)
        {
            // Playback jumps within the clip: what was sounding fades out beside the new start.
            if (t.Audible) tracks.Add(t.Tail(glideFrames));
            Start(t, v);
        }
        else
        {
            SetTargets(t, v, false);
        }
        t.SeenAt = updates;
        t.Loop = v.Loop;
    }

    private void Start(Track t, AudioVoice v)
    {
        t.Version = v.StartVersion;
        t.Cursor = Math.Clamp(v.StartPosition * t.Samples.Frequency, 0, t.Samples.Frames - 1);
        // A loop's first sample, or one inside a clip, is anywhere in its waveform; a one-shot's is its attack.
        var fadeIn = v.Loop || t.Cursor > 0;
        t.Left.Jump(0);
        t.Right.Jump(0);
        t.Rate.Jump(RateOf(t, v));
        SetTargets(t, v, !fadeIn);
    }

    private void SetTargets(Track t, AudioVoice v, bool atOnce)
    {
        t.Paused = v.State == AudioVoiceState.Paused;
        var gain = t.Paused || !float.IsFinite(v.Gain) ? 0 : Math.Max(0, v.Gain);
        var toLeft = (1 - Math.Clamp(float.IsFinite(v.Pan) ? v.Pan : 0, -1, 1)) * 0.5f;
        var frames = atOnce ? 0 : glideFrames;
        t.Left.To(gain * PanLevel(toLeft), frames);
        t.Right.To(gain * PanLevel(1 - toLeft), frames);
        t.Rate.To(RateOf(t, v), glideFrames);
    }

    private float RateOf(Track t, AudioVoice v) =>
        (float.IsFinite(v.Pitch) ? Math.Max(0, v.Pitch) : 1) * t.Samples.Frequency / SampleRate;

    /// <summary>Constant-power pan law (a cubic of the sine): 1 for a channel that gets all, 0.6875 each at the centre.</summary>
    public static float PanLevel(float share) => 0.5f * share * (3 - share * share);

    /// <summary>
    /// A voice gone from the model: one that played to its end keeps what it still has of its clip (the device's
    /// clock and the game's frames drift apart a little), one that was stopped fades out.
    /// </summary>
    private void Release(Track t)
    {
        t.Released = true;
        if (t.Voice is { Finished: true } && !t.Loop) return;
        t.Left.To(0, glideFrames);
        t.Right.To(0, glideFrames);
    }

    private static void Mix(Track t, Span<float> output)
    {
        var s = t.Samples;
        var data = s.Data;
        var channels = s.Channels;
        var frames = s.Frames;
        var n = output.Length / Channels;
        for (var i = 0; i < n; i++)
        {
            if (t.Silent)
            {
                // Faded out for good, or paused in place; a playing voice at volume 0 keeps its time.
                if (t.Released)
                {
                    t.Done = true;
                    return;
                }
                if (t.Paused) return;
                if (t.Rate.Settled)
                {
                    if (!t.Advance(t.Rate.Value * (n - i), frames)) t.Done = true;
                    return;
                }
            }
            var left = t.Left.Next();
            var right = t.Right.Next();
            var rate = t.Rate.Next();
            var at = (int)t.Cursor;
            var frac = (float)(t.Cursor - at);
            var next = at + 1 < frames ? at + 1 : t.Loop ? 0 : at;
            var a = at * channels;
            var b = next * channels;
            var l = data[a] + (data[b] - data[a]) * frac;
            var r = channels == 1 ? l : data[a + 1] + (data[b + 1] - data[a + 1]) * frac;
            output[2 * i] += l * left;
            output[2 * i + 1] += r * right;
            if (t.Advance(rate, frames)) continue;
            t.Done = true;
            return;
        }
    }

    /// <summary>
    /// The clip's samples, decoded once, on the game's thread: a music track takes a few milliseconds there,
    /// where decoding it aside would leave a gap in the music while the next track is read.
    /// </summary>
    private ClipSamples? SamplesOf(AudioClip clip)
    {
        if (decoded.TryGetValue(clip, out var ready)) return ready;
        var samples = clip.ReadSamples();
        decoded[clip] = samples;
        return samples;
    }

    /// <summary>One voice's playback in the mix: where it is in its clip and its levels, each on its way to the model's.</summary>
    private sealed class Track
    {
        public Track(AudioVoice? voice, ClipSamples samples)
        {
            Voice = voice;
            Samples = samples;
        }

        /// <summary>The model's voice; null for a tail that fades out what a jump left behind.</summary>
        public readonly AudioVoice? Voice;
        public readonly ClipSamples Samples;
        public double Cursor;
        public int Version;
        public bool Loop;
        public bool Paused;
        public bool Released;
        public bool Done;
        public int SeenAt;
        public Glide Left;
        public Glide Right;
        public Glide Rate;

        public bool Silent => Left.Settled && Right.Settled && Left.Value == 0 && Right.Value == 0;

        public bool Audible => !Silent;

        /// <summary>Moves on by that many frames of the clip; false when a one-shot runs past its end.</summary>
        public bool Advance(double by, int frames)
        {
            Cursor += by;
            if (Cursor < frames) return true;
            if (!Loop) return false;
            Cursor %= frames;
            return true;
        }

        public Track Tail(int glideFrames)
        {
            var tail = new Track(null, Samples)
            {
                Cursor = Cursor,
                Loop = Loop,
                Paused = Paused,
                Released = true,
                Left = Left,
                Right = Right,
                Rate = Rate,
            };
            tail.Left.To(0, glideFrames);
            tail.Right.To(0, glideFrames);
            return tail;
        }
    }

    /// <summary>A value that moves to its target in equal steps over a set number of frames.</summary>
    private struct Glide
    {
        public float Value;
        private float target;
        private float step;
        private int remaining;

        public readonly bool Settled => remaining == 0;

        public void Jump(float v)
        {
            Value = target = v;
            remaining = 0;
        }

        public void To(float newTarget, int frames)
        {
            if (newTarget == target) return;
            target = newTarget;
            if (frames <= 0)
            {
                Jump(newTarget);
                return;
            }
            step = (newTarget - Value) / frames;
            remaining = frames;
        }

        public float Next()
        {
            if (remaining > 0) Value = --remaining == 0 ? target : Value + step;
            return Value;
        }
    }
}
