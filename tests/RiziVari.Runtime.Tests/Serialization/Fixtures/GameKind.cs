/*
 * Tournament is 5, not 2, so value and position differ.
 */
namespace RiziVari.Runtime.Tests.Serialization.Fixtures;

public enum GameKind
{
    Local = 0,
    Match = 1,
    Tournament = 5,
}
