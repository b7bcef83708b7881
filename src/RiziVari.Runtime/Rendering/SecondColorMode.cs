namespace RiziVari.Runtime.Rendering;

/// <summary>Where a material's second colour shows, by the mesh's v texture coordinate (0 at the bottom).</summary>
public enum SecondColorMode
{
    /// <summary>Only the base colour.</summary>
    None = 0,

    /// <summary>Base colour at v = 0 blending to the second colour at v = 1.</summary>
    Gradient = 1,

    /// <summary>Base colour below v = 0.5, second colour above, with a soft seam.</summary>
    Split = 2,
}
