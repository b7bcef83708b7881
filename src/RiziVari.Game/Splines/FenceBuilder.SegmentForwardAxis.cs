
namespace RiziVari.Game.Splines;

public sealed partial class FenceBuilder
{
    /// <summary>The segment template's axis along its length; the N values are the negative axes.</summary>
    public enum SegmentForwardAxis
    {
        X = 0,
        Y = 1,
        Z = 2,
        NX = 3,
        NY = 4,
        NZ = 5,
    }
}
