namespace RiziVari.Tools.SoundGen;

/// <summary>A biquad filter (the usual cookbook forms), run sample by sample.</summary>
public sealed class Filter
{
    private double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    public static Filter LowPass(double cutoff, double q = 0.707) => Make(cutoff, q, 0);

    public static Filter HighPass(double cutoff, double q = 0.707) => Make(cutoff, q, 1);

    /// <summary>Band-pass with 0 dB peak gain; a high Q rings like a struck body.</summary>
    public static Filter BandPass(double centre, double q) => Make(centre, q, 2);

    private static Filter Make(double f, double q, int kind)
    {
        var filter = new Filter();
        filter.Set(f, q, kind);
        return filter;
    }

    private int kind;
    private double q;

    /// <summary>Moves the cutoff (for sweeps) keeping the kind and Q.</summary>
    public void Retune(double f) => Set(f, q, kind);

    private void Set(double f, double newQ, int newKind)
    {
        kind = newKind;
        q = newQ;
        f = Math.Clamp(f, 10, Synth.Rate * 0.45);
        var w = 2 * Math.PI * f / Synth.Rate;
        var alpha = Math.Sin(w) / (2 * q);
        var cos = Math.Cos(w);
        double n0, n1, n2;
        switch (kind)
        {
            case 0: n0 = (1 - cos) / 2; n1 = 1 - cos; n2 = (1 - cos) / 2; break;
            case 1: n0 = (1 + cos) / 2; n1 = -(1 + cos); n2 = (1 + cos) / 2; break;
            default: n0 = alpha; n1 = 0; n2 = -alpha; break;
        }
        var d0 = 1 + alpha;
        b0 = n0 / d0;
        b1 = n1 / d0;
        b2 = n2 / d0;
        a1 = -2 * cos / d0;
        a2 = (1 - alpha) / d0;
    }

    public float Process(float x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return (float)y;
    }
}
