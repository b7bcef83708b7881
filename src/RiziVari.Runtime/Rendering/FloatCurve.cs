namespace RiziVari.Runtime.Rendering;

/// <summary>A value along a range of times, interpolated linearly between keys (kept sorted by time); 1 without keys.</summary>
public sealed class FloatCurve
{
    public List<CurveKey> Keys = new();

    public FloatCurve()
    {
    }

    public FloatCurve(float start, float end)
    {
        Keys.Add(new CurveKey(0, start));
        Keys.Add(new CurveKey(1, end));
    }

    public float Evaluate(float t)
    {
        if (Keys.Count == 0) return 1;
        if (t <= Keys[0].Time) return Keys[0].Value;
        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (t > b.Time) continue;
            var a = Keys[i - 1];
            var span = b.Time - a.Time;
            return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * (t - a.Time) / span;
        }
        return Keys[^1].Value;
    }
}
