/*
 * Checks the axis-aligned box and the ray against hand-worked coordinates. Most tests build their
 * own box, change it and read its corners back, while the query tests share one box spanning -1 to
 * 1 on each axis. The expected values are small numbers, so they can be compared exactly.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Maths;

public class BoundsTests
{
    /// <summary>
    /// The second argument is the full size, not the half size, so the faces lie at -1 and 1. The
    /// query tests depend on those faces.
    /// </summary>
    private static readonly Bounds unitAtOrigin = new(Vector3.Zero, new Vector3(2f, 2f, 2f));

    [Fact]
    public void Centre_size_and_corners_agree()
    {
        // Half of the size (4, 6, 8) is (2, 3, 4), and the centre minus or plus that gives the two
        // corners.
        var box = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(4f, 6f, 8f));

        Assert.Equal(new Vector3(2f, 3f, 4f), box.Extents);
        Assert.Equal(new Vector3(-1f, -1f, -1f), box.Min);
        Assert.Equal(new Vector3(3f, 5f, 7f), box.Max);

        box.SetMinMax(new Vector3(0f, 0f, 0f), new Vector3(2f, 4f, 6f));
        Assert.Equal(new Vector3(1f, 2f, 3f), box.Center);
        Assert.Equal(new Vector3(2f, 4f, 6f), box.Size);

        box.Max = new Vector3(4f, 4f, 6f); // moving one corner keeps the other
        Assert.Equal(Vector3.Zero, box.Min);
        Assert.Equal(new Vector3(2f, 2f, 3f), box.Center);
    }

    [Fact]
    public void Encapsulate_grows_just_enough()
    {
        // A zero-size box is a single point, so the first point added stretches it to x 5..7 and y
        // 4..5.
        var box = new Bounds(new Vector3(5f, 5f, 5f), Vector3.Zero);
        box.Encapsulate(new Vector3(7f, 4f, 5f));
        box.Encapsulate(new Vector3(6f, 6f, 5f)); // inside already on x
        Assert.Equal(new Vector3(5f, 4f, 5f), box.Min);
        Assert.Equal(new Vector3(7f, 6f, 5f), box.Max);

        // The added box spans (-1, 4, 9) to (1, 6, 11), so only the low x and the high z move.
        box.Encapsulate(new Bounds(new Vector3(0f, 5f, 10f), new Vector3(2f, 2f, 2f)));
        Assert.Equal(new Vector3(-1f, 4f, 5f), box.Min);
        Assert.Equal(new Vector3(7f, 6f, 11f), box.Max);
    }

    [Fact]
    public void Expand_moves_each_face_by_half_the_amount()
    {
        // Growth goes into the local; the query tests need the shared field to keep its size.
        Bounds box = unitAtOrigin;
        box.Expand(1f);
        Assert.Equal(new Vector3(-1.5f), box.Min);
        Assert.Equal(new Vector3(1.5f), box.Max);

        box.Expand(new Vector3(0f, 2f, 0f));
        Assert.Equal(new Vector3(3f, 5f, 3f), box.Size);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 1f, 1f, true)]   // a corner counts as inside
    [InlineData(1f, 0f, -1f, true)]  // so does a face
    [InlineData(1.0001f, 0f, 0f, false)]
    [InlineData(0f, -1.5f, 0f, false)]
    public void Contains_includes_the_faces(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, unitAtOrigin.Contains(new Vector3(x, y, z)));

    [Theory]
    [InlineData(1.5f, 0f, 0f, true)]
    [InlineData(2f, 2f, 0f, true)]   // touching edges
    [InlineData(2.01f, 0f, 0f, false)]
    [InlineData(0f, 0f, -3f, false)]
    public void Intersects_counts_touching_boxes(float x, float y, float z, bool overlaps)
    {
        // Both boxes reach 1 from their centres, so they touch when the centres are 2 apart on an
        // axis and part at 2.01.
        var other = new Bounds(new Vector3(x, y, z), new Vector3(2f, 2f, 2f));
        Assert.Equal(overlaps, unitAtOrigin.Intersects(other));
        Assert.Equal(overlaps, other.Intersects(unitAtOrigin));
    }

    [Fact]
    public void Closest_point_clamps_to_the_box()
    {
        // Each axis is clamped alone: 5 becomes 1, 0.5 stays and -9 becomes -1.
        Assert.Equal(new Vector3(1f, 0.5f, -1f), unitAtOrigin.ClosestPoint(new Vector3(5f, 0.5f, -9f)));
        Assert.Equal(new Vector3(0.2f, 0.3f, 0.4f), unitAtOrigin.ClosestPoint(new Vector3(0.2f, 0.3f, 0.4f)));
    }

    [Fact]
    public void Ray_keeps_a_unit_direction()
    {
        var ray = new Ray(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 5f));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(new Vector3(1f, 0f, 2f), ray.GetPoint(2f));
        // A direction this short counts as zero instead of being scaled up to unit length.
        Assert.Equal(Vector3.Zero, new Ray(Vector3.One, new Vector3(0f, 1e-6f, 0f)).Direction);
    }
}
