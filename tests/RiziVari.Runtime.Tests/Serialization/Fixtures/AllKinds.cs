/*
 * One field for each kind of value the serializer tests may need, from numbers of every width to
 * enums, a struct and nested lists; the text and collections start empty rather than null.
 */
namespace RiziVari.Runtime.Tests.Serialization.Fixtures;

public class AllKinds
{
    public bool flag;
    public sbyte s8;
    public byte u8;
    public short s16;
    public ushort u16;
    public int s32;
    public uint u32;
    public long s64;
    public ulong u64;
    public float f32;
    public double f64;
    public string text = "";
    public GameKind kind;
    public BigEnum big;
    public PointRecord point;
    public List<int> ints = new();
    public int[] array = [];
    public List<List<PointRecord>> grid = new();
}
