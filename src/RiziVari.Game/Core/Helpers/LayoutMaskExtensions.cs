
namespace RiziVari.Game.Core.Helpers;

public static class LayoutMaskExtensions
{
    /// <summary>True when the mask has the bit of the layer (taken modulo 32) set.</summary>
    public static bool Contains(this int mask, int layer)
    {
        var bit = 1 << (((layer % 32) + 32) % 32);
        return (mask | bit) == mask;
    }
}
