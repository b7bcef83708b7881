using System.Globalization;
using System.Numerics;

namespace RiziVari.Game.Splines;

/// <summary>One node of a spline: a position and two handles (offsets from it), in the spline's local space.</summary>
public struct SplineNode
{
    public Vector3 position;
    /// <summary>The handle toward the previous node.</summary>
    public Vector3 control1;
    /// <summary>The handle toward the next node.</summary>
    public Vector3 control2;
    /// <summary>Which handle was set last (0 neither, 1 or 2); never stored.</summary>
    [NonSerialized] public int lastChangedControl;
    [PreviouslyNamed("pointType")] public NodeType nodeType;

    /// <summary>A corner node without handles.</summary>
    public SplineNode(Vector3 position) : this(position, Vector3.Zero, Vector3.Zero, NodeType.Point)
    {
    }

    /// <summary>Handles stored as given; the type is the one they express.</summary>
    public SplineNode(Vector3 position, Vector3 control1, Vector3 control2) : this(position, control1, control2, NodeType.Free)
    {
        nodeType = GetNodeTypeFromControls(this);
    }

    /// <summary>Handles and type stored without constraining.</summary>
    public SplineNode(Vector3 position, Vector3 control1, Vector3 control2, NodeType type)
    {
        this.position = position;
        this.control1 = control1;
        this.control2 = control2;
        nodeType = type;
        lastChangedControl = 0;
    }

    public SplineNode(SplineNode other) => this = other;

    public Vector3 Control1
    {
        readonly get => nodeType == NodeType.Point ? Vector3.Zero : control1;
        set
        {
            control1 = value;
            control2 = ConstrainControlPoint(value, control2, nodeType);
            lastChangedControl = 1;
        }
    }

    public Vector3 Control2
    {
        readonly get => nodeType == NodeType.Point ? Vector3.Zero : control2;
        set
        {
            control2 = value;
            control1 = ConstrainControlPoint(value, control1, nodeType);
            lastChangedControl = 2;
        }
    }

    public readonly Vector3 Control1Position => position + control1;

    public readonly Vector3 Control2Position => position + control2;

    public readonly NodeType NodeType => nodeType;

    /// <summary>Stores the type and re-constrains the handle that was not set last.</summary>
    public void SetNodeType(NodeType type)
    {
        nodeType = type;
        if (lastChangedControl == 2) control1 = ConstrainControlPoint(control2, control1, type);
        else control2 = ConstrainControlPoint(control1, control2, type);
    }

    /// <summary>The new value of the dependent handle under the type.</summary>
    public static Vector3 ConstrainControlPoint(Vector3 master, Vector3 constrain, NodeType type)
    {
        if (type == NodeType.Mirrored) return -master;
        if (type == NodeType.Aligned && master.Length() > 0) return -MathUtil.Normalize(master) * constrain.Length();
        return constrain;
    }

    /// <summary>The type the handles express.</summary>
    public static NodeType GetNodeTypeFromControls(SplineNode node)
    {
        if (node.nodeType == NodeType.Point
            || MathsUtils.Approximately(node.control1.LengthSquared(), 0) && MathsUtils.Approximately(node.control2.LengthSquared(), 0))
            return NodeType.Point;
        if (MathUtil.Approximately(node.control1, -node.control2)) return NodeType.Mirrored;
        if (MathUtil.Approximately(MathUtil.Normalize(node.control1), -MathUtil.Normalize(node.control2))) return NodeType.Aligned;
        return NodeType.Free;
    }

    /// <summary>The node mapped by the transform: the position as a point, the handles as vectors.</summary>
    public readonly SplineNode Transform(Transform transform) => this with
    {
        position = transform.TransformPoint(position),
        control1 = transform.TransformVector(control1),
        control2 = transform.TransformVector(control2),
    };

    public readonly SplineNode InverseTransform(Transform transform)
    {
        var inverse = transform.WorldToLocal;
        return this with
        {
            position = Vector3.Transform(position, inverse),
            control1 = Vector3.TransformNormal(control1, inverse),
            control2 = Vector3.TransformNormal(control2, inverse),
        };
    }

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0}:{1}]", position.ToString("0.###", CultureInfo.InvariantCulture), nodeType);
}
