
namespace RiziVari.Game.Golf.Holes;

public enum HoleSegmentKind
{
    /// <summary>A fairway from z 0 to its length, rising by <c>rise</c>, with the chosen walls.</summary>
    Fairway = 0,
    /// <summary>A fairway that rises to <c>rise</c> at its middle and falls back.</summary>
    Bump = 1,
    /// <summary>A solid wall block standing on the surface, centred on the piece.</summary>
    Block = 2,
    /// <summary>A pond whose surface lies a little below the green, from z 0 to its length.</summary>
    Water = 3,
    /// <summary>A sand patch flush with the green, from z 0 to its length.</summary>
    Sand = 4,
}
