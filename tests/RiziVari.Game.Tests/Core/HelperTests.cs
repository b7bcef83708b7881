/*
 * Checks the small helpers used across the game: seeded shuffling and random picks, list
 * truncation, layer masks, bounds corners, remapping and plane maths, min-max ranges, and
 * operations on scene trees. The tests are independent of each other and mostly compare
 * hand-computed results. The random draws go through one shared generator, and deferred
 * destruction needs a frame to take effect.
 */
using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Helpers;

namespace RiziVari.Game.Tests.Core;

public class HelperTests : GameTest
{
    [Fact]
    public void SameSeedGivesTheSameOrderAndLaterDrawsContinueTheSequence()
    {
        var a = new List<string> { "a", "b", "c", "d", "e" }.ShuffleWithSeed(42);
        // The shuffle seeds the shared generator and leaves it that way, so even this later draw
        // is determined by the seed 42.
        var drawAfterA = GameRandom.Range(0, 1000);
        var b = new List<string> { "a", "b", "c", "d", "e" }.ShuffleWithSeed(42);
        var drawAfterB = GameRandom.Range(0, 1000);

        Assert.Equal(a, b);
        Assert.Equal(drawAfterA, drawAfterB);
        // Sorting the result shows that the shuffle neither lost nor duplicated an element.
        Assert.Equal(["a", "b", "c", "d", "e"], a.Order());
    }

    [Fact]
    [TestKind(TestKind.Regression)]
    public void SeededShuffleIsPinned()
    {
        // Tournaments on every device build the same course from one seed: this order must never drift.
        var order = Enumerable.Range(0, 8).ToList().ShuffleWithSeed(12345);
        Assert.Equal([4, 5, 0, 7, 1, 2, 6, 3], order);
    }

    [Fact]
    public void RandomElementOfEmptyAndSingleLists()
    {
        Assert.Null(new List<string>().GetRandomElement());
        // An empty list gives the type's default, which for int looks the same as a stored zero.
        Assert.Equal(0, new List<int>().GetRandomElement());
        Assert.Equal("only", new List<string> { "only" }.GetRandomElement());
        var list = new List<int> { 1, 2, 3, 4 };
        // The arguments are a start index and an exclusive end: indices 1 and 2 hold the values 2
        // and 3.
        for (var i = 0; i < 50; i++) Assert.InRange(list.GetRandomElement(1, 3), 2, 3);
        Assert.Equal(4, list.GetRandomElement(10)); // a start past the end takes the last element
    }

    [Theory]
    [InlineData(12, 10, 10)]
    [InlineData(5, 10, 5)]
    [InlineData(3, 0, 0)]
    public void TruncateKeepsTheFirstElements(int count, int max, int expected)
    {
        var list = Enumerable.Range(0, count).ToList();
        list.Truncate(max);
        Assert.Equal(Enumerable.Range(0, expected), list);
    }

    /// <summary>
    /// Layer 35 matches bit 3 because an int shift uses only the low five bits of its count. Layer
    /// 31 is the sign bit, so the masked value is negative and must be tested against zero, not for
    /// being positive.
    /// </summary>
    [Theory]
    [InlineData(1 << 3, 3, true)]
    [InlineData(1 << 3, 35, true)]
    [InlineData(1 << 3, 2, false)]
    [InlineData(0, 0, false)]
    [InlineData(-1, 31, true)]
    public void MaskContainsLayerModulo32(int mask, int layer, bool expected) => Assert.Equal(expected, mask.Contains(layer));

    [Fact]
    public void CornersComeInTheFixedOrder()
    {
        // A size of (2, 4, 6) gives half extents of (1, 2, 3). Indices 0, 2 and 7 are sampled to
        // pin the order.
        var corners = new Bounds(Vector3.Zero, new Vector3(2, 4, 6)).GetCornerPositions();
        Assert.Equal(8, corners.Count);
        Assert.Equal(new Vector3(1, 2, 3), corners[0]);
        Assert.Equal(new Vector3(-1, 2, -3), corners[2]);
        Assert.Equal(new Vector3(1, -2, -3), corners[7]);
    }

    /// <summary>
    /// The value 5 lies halfway in 0 to 10 and maps to 150, while 15 and -5 stop at the ends. An
    /// empty source range gives the new minimum instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 100, 200, 15, 200)]
    [InlineData(0, 10, 100, 200, 5, 150)]
    [InlineData(0, 10, 100, 200, -5, 100)]
    [InlineData(5, 5, 0, 1, 5, 0)]
    public void RemapClampsToTheNewRange(float vMin, float vMax, float newMin, float newMax, float v, float expected) =>
        Assert.Equal(expected, MathHelper.Remap(vMin, vMax, newMin, newMax, v));

    [Fact]
    public void LineMeetsPlane()
    {
        var hit = MathHelper.LinePlaneIntersection(new Ray(new Vector3(1, 5, 2), new Vector3(0, -1, 0)), Vector3.Zero, Vector3.UnitY);
        Assert.Equal(new Vector3(1, 0, 2), hit);
        var parallel = MathHelper.LinePlaneIntersection(new Vector3(0, 1, 0), Vector3.UnitX, Vector3.Zero, Vector3.UnitY);
        // A line at height 1 running along x never meets the plane y = 0. The result is not finite
        // and nothing is thrown, so callers have to test for it.
        Assert.False(float.IsFinite(parallel.X));
        // The plane's point and normal come first here and the point to project last; (3, 7, 4)
        // loses its height of 7.
        Assert.Equal(new Vector3(3, 0, 4), MathHelper.ProjectPointOnPlane(Vector3.Zero, Vector3.UnitY, new Vector3(3, 7, 4)));
    }

    [Fact]
    public void MinMaxValueKeepsMaxAtLeastMinAndRoundsHalvesToEven()
    {
        var range = new MinMaxValue(5, 2);
        // The maximum of 2 is below the minimum of 5, so it is raised to 5.
        Assert.Equal((5f, 5f), (range.Min, range.Max));
        range.SetMinMax(2.5f, 3.5f);
        // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4, so the integer range
        // can reach past the float range.
        Assert.Equal((2, 4), (range.MinInt, range.MaxInt));
        Assert.Equal(3.5f, range.Clamp(9f));
        // The int overload clamps to the rounded maximum, 4, where the float one stops at 3.5.
        Assert.Equal(4, range.Clamp(9));
        Assert.Equal(3f, range.Lerp(0.5f));
        Assert.Equal(0.5f, range.GetT(3f));
        // A range of zero width has no position to compute, so the result is 0 whatever the input.
        Assert.Equal(0f, new MinMaxValue(1, 1).GetT(7f));
    }

    [Fact]
    public void MinMaxDrawsStayInRangeAndAreRemembered()
    {
        var range = new MinMaxValue(2, 4);
        for (var i = 0; i < 100; i++)
        {
            var f = range.RandomRange();
            Assert.InRange(f, 2f, 4f);
            Assert.Equal(f, range.LastRandomValue);
            var n = range.RandomRangeInt();
            Assert.InRange(n, 2, 4);
            // Both kinds of draw share one remembered value, so the integer draw overwrites the
            // float one.
            Assert.Equal(n, range.LastRandomValue);
        }
    }

    [Fact]
    public void LayersAndTagsOnATree()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        var grandchild = new SceneObject("Grandchild");
        child.Transform.SetParent(root.Transform, false);
        grandchild.Transform.SetParent(child.Transform, false);
        root.SetLayerRecursively(LayerManager.StartPadLayer);
        Assert.All([root, child, grandchild], o => Assert.Equal(LayerManager.StartPadLayer, o.Layer));
        // A null object is accepted and ignored.
        SceneObjectExtensions.SetLayerRecursively(null, 3);

        root.Tag = "IncludeInLevelBounds";
        Assert.True(root.IsTaggedAs(Constants.Tags.IncludeInLevelBounds));
        Assert.False(child.IsTaggedAs(""));
        // Even when the object's own tag is empty, asking for the empty tag does not match.
        child.Tag = "";
        Assert.False(child.IsTaggedAs(""));
        Assert.True(root.Transform.IsTaggedAs("IncludeInLevelBounds"));
    }

    [Fact]
    public void DestroyAllChildrenEmptiesTheNode()
    {
        var root = new SceneObject("Root");
        for (var i = 0; i < 3; i++) new SceneObject("C" + i).Transform.SetParent(root.Transform, false);
        root.Transform.DestroyAllChildrenImmediate();
        // Holds without running a frame, unlike the deferred variant below.
        Assert.Equal(0, root.Transform.ChildCount);

        for (var i = 0; i < 3; i++) new SceneObject("D" + i).Transform.SetParent(root.Transform, false);
        root.Transform.DestroyAllChildren();
        Assert.Equal(3, root.Transform.ChildCount); // gone at the end of the frame
        Frames(1);
        Assert.Equal(0, root.Transform.ChildCount);
    }
}
