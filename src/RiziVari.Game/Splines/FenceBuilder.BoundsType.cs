
namespace RiziVari.Game.Splines;

public sealed partial class FenceBuilder
{
    /// <summary>Where a segment's size is read from.</summary>
    public enum BoundsType
    {
        Collider = 0,
        Renderer = 1,
    }
}
