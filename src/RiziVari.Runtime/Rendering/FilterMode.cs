namespace RiziVari.Runtime.Rendering;

/// <summary>How a texture is sampled between texel centres and across mip levels.</summary>
public enum FilterMode
{
    /// <summary>Nearest texel, nearest mip level.</summary>
    Point,
    /// <summary>Blend of the four nearest texels, nearest mip level.</summary>
    Bilinear,
    /// <summary>Bilinear on the two nearest mip levels, blended.</summary>
    Trilinear,
}
