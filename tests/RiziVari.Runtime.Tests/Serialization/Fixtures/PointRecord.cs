/*
 * Three whole numbers as a struct, used inside plain and nested lists.
 */
namespace RiziVari.Runtime.Tests.Serialization.Fixtures;

public struct PointRecord
{
    public int x;
    public int y;
    public int z;
}
