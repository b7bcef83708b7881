namespace RiziVari.Runtime.Rendering;

/// <summary>One texel: red, green, blue and alpha, 8 bits each.</summary>
#pragma warning disable IDE1006 // the name its callers, records and content use
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public static Color32 Clear => default;
}
#pragma warning restore IDE1006
