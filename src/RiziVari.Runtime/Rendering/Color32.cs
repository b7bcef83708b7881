namespace RiziVari.Runtime.Rendering;

/// <summary>One texel: red, green, blue and alpha, 8 bits each.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public static Color32 Clear => default;
}
