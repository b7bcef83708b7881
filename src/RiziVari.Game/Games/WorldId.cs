
/*
 * Numbers the game's worlds explicitly, with None as the zero default.
 */
namespace RiziVari.Game.Games;

public enum WorldId
{
    None = 0,
    MixAndMatch = 1,
    RiziVari = 2,
    DesertPyramids = 3,
    SnakeTemple = 4,
    Pirates = 5,
    Halloween = 6,
}
