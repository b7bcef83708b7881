
/*
 * Lists the names that key the listener registries in this namespace.
 */
namespace RiziVari.Game.Core.Messaging;

public enum NamedEvents
{
    HoleInOne = 0,
    BeatScoreHole = 1,
    SpendCurrency = 2,
}
