
/*
 * Selects GetTimerString's rounding: Down rounds a full set of segments up.
 */
namespace RiziVari.Game.Core.Localisation;

public enum CountingDirection
{
    Down = 0,
    Up = 1,
}
