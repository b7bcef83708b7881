
namespace RiziVari.Game.Golf.Holes;

/// <summary>Which edges of a fairway carry a wall: left is −x, right +x, start z 0, end the far edge.</summary>
[Flags]
public enum HoleWalls
{
    None = 0,
    Left = 1,
    Right = 2,
    Start = 4,
    End = 8,
    Sides = Left | Right,
}
