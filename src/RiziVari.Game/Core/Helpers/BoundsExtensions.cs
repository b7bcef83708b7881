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
    public const int CornerCount = 8;

    /// <summary>Corner i of <see cref="GetCornerPositions"/>, without a list (cameras ask every frame).</summary>
    public static Vector3 Corner(this Bounds box, int i) => box.Center + box.Extents * CornerSigns[i];

    public static List<Vector3> GetCornerPositions(this Bounds box)
    {
        var corners = new List<Vector3>(8);
        foreach (var sign in CornerSigns) corners.Add(box.Center + box.Extents * sign);
        return corners;
    }
}
