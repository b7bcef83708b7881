/*
 * Repeats the Messaging enum's names and numbers as a separate type.
 */
namespace RiziVari.Game.Core;

public enum NamedEvents
{
    HoleInOne = 0,
    BeatScoreHole = 1,
    SpendCurrency = 2,
}
