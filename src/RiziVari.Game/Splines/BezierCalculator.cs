namespace RiziVari.Game.Splines;

/// <summary>Splits the segment between two nodes by a new node without changing the spline's shape.</summary>
public static class BezierCalculator
{
    /// <summary>The node at t between the two; both neighbours' facing handles are shortened to match.</summary>
    public static SplineNode SplitAt(ref SplineNode node1, ref SplineNode node2, float t)
    {
        var bez = new Bezier3(node1, node2);
        var left = bez.LeftSplitAt(t);
        var right = bez.RightSplitAt(t);
        var node = new SplineNode(left.D, left.C - left.D, right.B - right.A);

        var type1 = node1.NodeType;
        node1.SetNodeType(NodeType.Free);
        node1.Control2 = left.B - left.A;
        if (type1 == NodeType.Point) node1.Control1 = System.Numerics.Vector3.Zero;
        node1.SetNodeType(SplineNode.GetNodeTypeFromControls(node1));

        var type2 = node2.NodeType;
        node2.SetNodeType(NodeType.Free);
        node2.Control1 = right.C - right.D;
        if (type2 == NodeType.Point) node2.Control2 = System.Numerics.Vector3.Zero;
        node2.SetNodeType(SplineNode.GetNodeTypeFromControls(node2));
        return node;
    }
}
