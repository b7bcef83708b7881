/*
 * A ColorGradient stop, copied out of the list by value when read.
 */
namespace RiziVari.Runtime.Rendering;

public struct GradientKey
{
    public float Time;
    public Color Color;

    public GradientKey(float time, Color color)
    {
        Time = time;
        Color = color;
    }
}
