/*
 * Renders a backing track offline by adding notes into one shared sample buffer, then limiting and
 * scaling the sum. Render walks the chords bar by bar and calls the instrument methods; they hand
 * Add a per-sample voice, and Add mixes it in at once, wrapping past the end. One seeded random
 * source feeds both the melody choices and the drum noise, so a seed repeats its track, but
 * changing the order or length of drum hits also changes the tune.
 */
using static RiziVari.Tools.SoundGen.Synth;

namespace RiziVari.Tools.SoundGen;

/// <summary>
/// Looping background tracks: a pad on the chords, a plucked bass, a mallet melody that walks over the
/// chord tones, and soft drums. Notes that ring past the end wrap to the start, so the loop has no seam.
/// </summary>
public sealed class Music
{
    /// <summary>
    /// Bass and Tones are MIDI note numbers. Tones needs at least three entries, since Render takes
    /// its starting melody note from index 2.
    /// </summary>
    public readonly record struct Chord(int Bass, int[] Tones);

    private readonly float[] buffer;
    private readonly double beat;
    private readonly Random random;

    /// <summary>
    /// The buffer holds exactly bars * 4 beats, so bars must match the number of chords given to
    /// Render: at 120 bpm, 12 bars make 24 seconds. Extra chords would wrap onto the opening bars.
    /// </summary>
    private Music(double bpm, int bars, int seed)
    {
        beat = 60.0 / bpm;
        buffer = Buffer(bars * 4 * beat);
        random = new Random(seed);
    }

    public static Chord C => new(36, [60, 64, 67]);
    public static Chord G => new(43, [59, 62, 67]);
    public static Chord Am => new(45, [57, 60, 64]);
    public static Chord F => new(41, [57, 60, 65]);
    public static Chord Dm => new(38, [57, 62, 65]);
    public static Chord Bb => new(46, [58, 62, 65]);
    public static Chord Gm => new(43, [55, 58, 62]);

    /// <summary>A bright, bouncy loop in C.</summary>
    public static float[] Meadow() =>
        new Music(120, 12, 5).Render([C, G, Am, F, C, G, F, C, Am, F, G, G], [1, 0.5, 0.5, 1, 1], 0.8);

    /// <summary>A calmer, swaying loop in F.</summary>
    public static float[] Harbour() =>
        new Music(100, 10, 9).Render([F, Dm, Bb, C, F, Dm, Gm, C, Bb, C], [1.5, 0.5, 1, 1], 0.65);

    private float[] Render(Chord[] chords, double[] rhythm, double drumLevel)
    {
        var melodyNote = chords[0].Tones[2] + 12;
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            var barStart = bar * 4 * beat;
            foreach (var tone in chord.Tones) Pad(barStart, 4 * beat, tone, 0.09);
            Pluck(barStart, chord.Bass, 0.32);
            // The second bass note is a fifth up in even bars and an octave up in odd ones: over
            // C, 36 is followed by 43, then 48.
            Pluck(barStart + 2 * beat, chord.Bass + (bar % 2 == 0 ? 7 : 12), 0.25);
            for (var b = 0; b < 4; b++)
            {
                var at = barStart + b * beat;
                if (b % 2 == 0) Kick(at, 0.35 * drumLevel);
                else Clap(at, 0.12 * drumLevel);
                Hat(at + beat / 2, 0.05 * drumLevel);
            }
            var t = 0.0;
            var step = 0;
            // The rhythm restarts with each bar and is counted in beats; the small margin stops
            // rounding in the sum from adding a sliver of a note.
            while (t < 4 - 1e-9)
            {
                var length = rhythm[step++ % rhythm.Length];
                if (t + length > 4) length = 4 - t;
                // The last note of every other bar rests, so the tune breathes.
                if (!(bar % 2 == 1 && t + length >= 4))
                {
                    melodyNote = NextMelodyNote(melodyNote, chord);
                    Mallet(barStart + t * beat, melodyNote, length * beat, 0.22);
                }
                t += length;
            }
        }
        var mixed = new float[buffer.Length];
        // Tanh bends loud overlaps smoothly below 1 instead of cutting them off, and runs only
        // once the notes are all summed.
        for (var i = 0; i < mixed.Length; i++) mixed[i] = MathF.Tanh(buffer[i] * 1.2f);
        return Normalise(mixed, 0.7f);
    }

    /// <summary>Steps to a nearby chord tone in the upper register, mostly by small moves.</summary>
    private int NextMelodyNote(int previous, Chord chord)
    {
        // From 79 over C the candidates are 72, 84 and 76: 79 is a repeat, while 88 and 91 lie
        // above 86.
        var candidates = new List<int>();
        foreach (var tone in chord.Tones)
            for (var octave = 12; octave <= 24; octave += 12)
            {
                var n = tone + octave;
                if (n >= 69 && n <= 86 && n != previous && Math.Abs(n - previous) <= 7) candidates.Add(n);
            }
        // With no candidate, the lowest chord tone an octave up is used, without the range or
        // distance checks.
        if (candidates.Count == 0) return chord.Tones[0] + 12;
        return candidates[random.Next(candidates.Count)];
    }

    /// <summary>
    /// Calls voice once per sample in time order, which voices holding a filter or a running phase
    /// depend on. The start must not be negative, or the index would be too.
    /// </summary>
    private void Add(double at, double seconds, Func<double, float> voice)
    {
        var start = (int)Math.Round(at * Rate);
        var n = (int)(seconds * Rate);
        for (var i = 0; i < n; i++)
        {
            var index = (start + i) % buffer.Length;
            buffer[index] += voice(T(i));
        }
    }

    private void Pad(double at, double length, int midi, double level)
    {
        var f = MidiToHz(midi);
        var lp = Filter.LowPass(1600);
        Add(at, length + 0.6, t =>
        {
            var env = Swell(t, 0.35, length - 0.35, 0.6);
            // Two triangles 0.6% apart beat slowly against each other, about 1.3 times a second at
            // 220 Hz.
            var v = Triangle(t * f * 0.997) + Triangle(t * f * 1.003) + 0.3f * Sine(t * f * 2);
            return lp.Process(v) * env * (float)level;
        });
    }

    private void Pluck(double at, int midi, double level)
    {
        var f = MidiToHz(midi);
        Add(at, 1.2, t => (Sine(t * f) + 0.25f * Triangle(t * f * 2)) * Strike(t, 0.005, 0.9) * (float)level);
    }

    private void Mallet(double at, int midi, double length, double level)
    {
        var f = MidiToHz(midi);
        Add(at, length + 0.5, t =>
        {
            var vib = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t);
            var v = Sine(t * f * vib) + 0.25f * Sine(t * f * 4.0) * Decay(t, 0.08) + 0.15f * Sine(t * f * 2) * Decay(t, 0.3);
            // Past its written length the note is damped faster, within the extra half second
            // given to Add.
            var env = Strike(t, 0.004, 0.6) * (t > length ? Decay(t - length, 0.15) : 1);
            return v * env * (float)level;
        });
    }

    private void Kick(double at, double level)
    {
        var phase = 0.0;
        Add(at, 0.3, t =>
        {
            // Phase is accumulated because the pitch falls during the hit; multiplying t by the
            // current frequency would bend it wrongly.
            phase += (48 + 90 * Decay(t, 0.04)) / Rate;
            return Sine(phase) * Strike(t, 0.002, 0.22) * (float)level;
        });
    }

    private void Clap(double at, double level)
    {
        var bp = Filter.BandPass(1400, 1.2);
        Add(at, 0.25, t => bp.Process((float)(random.NextDouble() * 2 - 1)) * Strike(t, 0.002, 0.12) * (float)level * 3);
    }

    private void Hat(double at, double level)
    {
        var hp = Filter.HighPass(7000);
        Add(at, 0.08, t => hp.Process((float)(random.NextDouble() * 2 - 1)) * Decay(t, 0.035) * (float)level * 2);
    }
}
