/*
 * A struct that wraps one 64-bit number, nested in GameRecord as its last turn time.
 */
namespace RiziVari.Runtime.Tests.Serialization.Fixtures;

public struct DateRecord
{
    public long binary;
}
