/*
 * An enum over ulong whose top value does not fit in a signed 64-bit integer.
 */
namespace RiziVari.Runtime.Tests.Serialization.Fixtures;

public enum BigEnum : ulong
{
    None = 0,
    Top = ulong.MaxValue,
}
