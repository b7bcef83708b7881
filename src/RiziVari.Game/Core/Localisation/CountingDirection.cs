namespace RiziVari.Game.Core;

public enum CountingDirection
{
    Down = 0,
    Up = 1,
}
