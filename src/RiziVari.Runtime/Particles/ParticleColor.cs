/*
 * Holds the start colour setting that Spawn draws from through Evaluate, once per new particle
 * unless the emit overrides carry a colour.
 */
namespace RiziVari.Runtime.Particles;

/// <summary>A start colour: one colour, or a random blend between two per particle.</summary>
public struct ParticleColor
{
    public ParticleValueMode Mode;
    public Color Color;
    public Color ColorMin;
    public Color ColorMax;

    public ParticleColor(Color color)
    {
        Mode = ParticleValueMode.Constant;
        Color = ColorMin = ColorMax = color;
    }

    public ParticleColor(Color min, Color max)
    {
        Mode = ParticleValueMode.TwoConstants;
        ColorMin = min;
        ColorMax = max;
        // Evaluate does not read Color in this mode; setting it means a later switch of Mode to
        // Constant yields max.
        Color = max;
    }

    public static implicit operator ParticleColor(Color color) => new(color);

    public readonly Color Evaluate(Random random) => Mode == ParticleValueMode.Constant
        ? Color
        : Color.Lerp(ColorMin, ColorMax, (float)random.NextDouble());
}
