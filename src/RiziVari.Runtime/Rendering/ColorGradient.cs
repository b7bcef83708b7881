/*
 * Finds the colour at a time by scanning the keys in list order; nothing here sorts them, so code
 * that edits the list must keep times rising.
 */
namespace RiziVari.Runtime.Rendering;

/// <summary>Colours along 0..1, blended linearly between keys (kept sorted by time).</summary>
public sealed class ColorGradient
{
    public List<GradientKey> Keys = new();

    public ColorGradient()
    {
    }

    public ColorGradient(Color start, Color end)
    {
        Keys.Add(new GradientKey(0, start));
        Keys.Add(new GradientKey(1, end));
    }

    public Color Evaluate(float t)
    {
        if (Keys.Count == 0) return Color.White;
        if (t <= Keys[0].Time) return Keys[0].Color;
        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            // With two keys at 0.5, t = 0.5 ends on the earlier one and larger values blend from
            // the later, a hard step.
            if (t > b.Time) continue;
            var a = Keys[i - 1];
            var span = b.Time - a.Time;
            return span <= 0 ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
        }
        return Keys[^1].Color;
    }
}
