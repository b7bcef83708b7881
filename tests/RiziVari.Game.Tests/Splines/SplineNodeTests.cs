/*
 * Covers spline nodes on their own first, then the curve code that reads them. The first three
 * tests build one node, set a handle or a type, and read back the raw control1 and control2 fields
 * beside the Control1 and Control2 properties, which part ways for a Point node. The last three
 * hand two nodes to Bezier3 or to BezierCalculator.SplitAt, which takes both neighbours by ref and
 * returns the node between them. The tests share no state, so their order does not matter.
 */
using System.Numerics;
using RiziVari.Game.Splines;

namespace RiziVari.Game.Tests.Splines;

/// <summary>Node types from handles, the handle constraints, and splitting a segment by a new node.</summary>
public class SplineNodeTests
{
    /// <summary>
    /// Opposite handles of equal length give Mirrored, opposite ones of lengths 1 and 2 give
    /// Aligned, handles at a right angle give Free, and two zero handles give Point.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, 1f, 0f, 0f, NodeType.Mirrored)]
    [InlineData(-1f, 0f, 0f, 2f, 0f, 0f, NodeType.Aligned)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, NodeType.Free)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, NodeType.Point)]
    public void The_three_vector_constructor_takes_the_type_its_handles_express(float x1, float y1, float z1, float x2, float y2, float z2, NodeType type)
    {
        var node = new SplineNode(Vector3.One, new Vector3(x1, y1, z1), new Vector3(x2, y2, z2));
        Assert.Equal(type, node.NodeType);
    }

    /// <summary>
    /// The second handle starts as (3, 0, 0) and the first is set to (0, 0, 2). Aligned turns the
    /// second to the opposite direction but keeps its length 3, Mirrored also takes over the length
    /// 2, and Free leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(NodeType.Aligned, new[] { 0f, 0, -3 })]
    [InlineData(NodeType.Mirrored, new[] { 0f, 0, -2 })]
    [InlineData(NodeType.Free, new[] { 3f, 0, 0 })]
    public void Setting_one_handle_constrains_the_other_by_the_type(NodeType type, float[] expected)
    {
        var node = new SplineNode(Vector3.Zero, new Vector3(-1, 0, 0), new Vector3(3, 0, 0), type);
        node.Control1 = new Vector3(0, 0, 2);
        Assert.Equal(new Vector3(expected[0], expected[1], expected[2]), node.control2);
        Assert.Equal(1, node.lastChangedControl);
    }

    [Fact]
    public void A_new_type_re_constrains_the_handle_not_set_last_and_a_corner_reads_no_handles()
    {
        var node = new SplineNode(Vector3.Zero, new Vector3(-1, 0, 0), new Vector3(3, 0, 0), NodeType.Free);
        node.Control1 = new Vector3(0, 2, 0);
        // Control1 was set last, so it is the handle that stays and control2 is overwritten with
        // its opposite.
        node.SetNodeType(NodeType.Mirrored);
        Assert.Equal(new Vector3(0, -2, 0), node.control2);
        node.Control2 = new Vector3(5, 0, 0);
        node.SetNodeType(NodeType.Point);
        Assert.Equal(Vector3.Zero, node.Control1);
        Assert.Equal(Vector3.Zero, node.Control2);
        Assert.Equal(new Vector3(5, 0, 0), node.control2); // kept for when the type changes back
        Assert.Equal(new Vector3(5, 0, 0), node.Control2Position);
    }

    [Fact]
    public void The_segment_of_a_corner_node_has_no_handle_there()
    {
        // The stored handle (0, 0, 5) must be ignored because the type is Point, so B falls on the
        // node itself. C is b's position plus its first handle: 3 - 1 = 2.
        var a = new SplineNode(Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 5), NodeType.Point);
        var b = new SplineNode(new Vector3(3, 0, 0), new Vector3(-1, 0, 0), new Vector3(1, 0, 0));
        var bez = new Bezier3(a, b);
        Assert.Equal(Vector3.Zero, bez.B);
        Assert.Equal(new Vector3(2, 0, 0), bez.C);
    }

    [Fact]
    public void Splitting_between_corner_nodes_puts_the_new_handles_along_the_line_and_keeps_the_corners()
    {
        var a = new SplineNode(Vector3.Zero);
        var b = new SplineNode(new Vector3(4, 0, 0));
        var mid = BezierCalculator.SplitAt(ref a, ref b, 0.5f);
        Assert.Equal(new Vector3(2, 0, 0), mid.position);
        Assert.Equal(0, mid.control1.Y);
        Assert.True(mid.control1.X < 0 && mid.control2.X > 0);
        Assert.Equal(NodeType.Point, a.NodeType);
        Assert.Equal(NodeType.Point, b.NodeType);
    }

    [Fact]
    public void Splitting_keeps_the_shape_and_an_aligned_neighbour_aligned()
    {
        var a = new SplineNode(Vector3.Zero, new Vector3(0, 0, -2), new Vector3(0, 0, 2), NodeType.Aligned);
        // These handles are not opposite, so b has to be Free; a is Aligned, which lets its
        // outgoing handle shrink to 0.3 of its length while the other side keeps its own.
        var b = new SplineNode(new Vector3(4, 0, 4), new Vector3(-1, 0, 1), new Vector3(3, 0, 0), NodeType.Free);
        var before = new Bezier3(a, b);
        var mid = BezierCalculator.SplitAt(ref a, ref b, 0.3f);
        Assert.Equal(NodeType.Aligned, a.NodeType);
        var left = new Bezier3(a, mid);
        var right = new Bezier3(mid, b);
        // A step of 0.25 is exact in binary, so s takes five values including both ends. At s =
        // 0.5 the left half is compared with the old curve at 0.15 and the right half with it at
        // 0.65.
        for (var s = 0f; s <= 1f; s += 0.25f)
        {
            Assert.True(Vector3.Distance(before.GetPosition(0.3f * s), left.GetPosition(s)) < 1e-4f);
            Assert.True(Vector3.Distance(before.GetPosition(0.3f + 0.7f * s), right.GetPosition(s)) < 1e-4f);
        }
    }
}
