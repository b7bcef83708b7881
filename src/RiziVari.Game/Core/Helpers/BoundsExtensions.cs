using System.Numerics;

namespace RiziVari.Game.Core.Helpers;

public static class BoundsExtensions
{
    private static readonly Vector3[] CornerSigns =
    [
        new(1, 1, 1), new(-1, 1, 1), new(-1, 1, -1), new(1, 1, -1),
        new(1, -1, 1), new(-1, -1, 1), new(-1, -1, -1), new(1, -1, -1),
    ];

    /// <summary>The 8 corners: the top four, then the bottom four, in the same turn around the box.</summary>
    public static List<Vector3> GetCornerPositions(this Bounds box)
    {
        var corners = new List<Vector3>(8);
        foreach (var sign in CornerSigns) corners.Add(box.Center + box.Extents * sign);
        return corners;
    }
}
