/*
 * The outermost record, whose version starts at 7, not zero.
 */
namespace RiziVari.Runtime.Tests.Serialization.Fixtures;

public class GamesFile
{
    public List<GameRecord> games = new();
    public int version = 7;
}
