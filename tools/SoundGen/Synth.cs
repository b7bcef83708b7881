namespace RiziVari.Tools.SoundGen;

/// <summary>Oscillators, noise, envelopes and buffer helpers at 44.1 kHz.</summary>
public static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    public static double T(int i) => (double)i / Rate;

    public static float Sine(double phase) => (float)Math.Sin(2 * Math.PI * phase);

    public static float Triangle(double phase)
    {
        var p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    public static float Square(double phase, double duty = 0.5) => phase - Math.Floor(phase) < duty ? 1f : -1f;

    public static float Saw(double phase) => (float)(2 * (phase - Math.Floor(phase)) - 1);

    /// <summary>Exponential decay to 1/1000 over the given seconds.</summary>
    public static float Decay(double t, double seconds) => t < 0 ? 0 : (float)Math.Exp(-6.9 * t / seconds);

    /// <summary>A linear attack into an exponential decay.</summary>
    public static float Strike(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? (float)(t / attack) : Decay(t - attack, decay);

    /// <summary>Attack, hold and release as straight lines (swells).</summary>
    public static float Swell(double t, double attack, double hold, double release)
    {
        if (t < 0) return 0;
        if (t < attack) return (float)(t / attack);
        if (t < attack + hold) return 1;
        var r = t - attack - hold;
        return r < release ? (float)(1 - r / release) : 0;
    }

    public static double MidiToHz(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>Scales the buffer so its loudest sample sits at the given peak.</summary>
    public static float[] Normalise(float[] s, float peak = 0.89f)
    {
        var max = 0f;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max <= 0) return s;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>Short fades at both ends so nothing clicks.</summary>
    public static float[] Edges(float[] s, double fadeIn = 0.002, double fadeOut = 0.01)
    {
        var a = (int)(fadeIn * Rate);
        var b = (int)(fadeOut * Rate);
        for (var i = 0; i < a && i < s.Length; i++) s[i] *= (float)i / a;
        for (var i = 0; i < b && i < s.Length; i++) s[s.Length - 1 - i] *= (float)i / b;
        return s;
    }

    /// <summary>Blends the end into the start so the buffer loops without a seam.</summary>
    public static float[] MakeLoop(float[] s, double crossfade)
    {
        var n = Math.Min((int)(crossfade * Rate), s.Length / 2);
        var result = new float[s.Length - n];
        Array.Copy(s, result, result.Length);
        for (var i = 0; i < n; i++)
        {
            var k = (float)i / n;
            result[i] = s[i] * k + s[result.Length + i] * (1 - k);
        }
        return result;
    }
}
