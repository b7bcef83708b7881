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

    /// <summary>Bands of the two colours across world z, each <see cref="Material.PatternSizeProperty"/> wide (a mown lawn).</summary>
    Stripes = 3,

    /// <summary>Flagstones: square tiles of the base colour, each slightly tinted, with second-colour joints; bricks on upright faces.</summary>
    Tiles = 4,

    /// <summary>Boards of the base colour with second-colour seams, laid along world x; rows on upright faces.</summary>
    Planks = 5,

    /// <summary>Thin wavy crests of the second colour over the base, one every pattern size (open water).</summary>
    Waves = 6,
}
