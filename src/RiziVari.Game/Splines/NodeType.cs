
namespace RiziVari.Game.Splines;

/// <summary>The constraint a node puts between its two handles.</summary>
public enum NodeType
{
    /// <summary>A corner: both handles read as zero (their stored values stay).</summary>
    Point = 0,
    Free = 1,
    /// <summary>Opposite directions, each handle keeping its own length.</summary>
    Aligned = 2,
    /// <summary>Each handle the negation of the other.</summary>
    Mirrored = 3,
}
