using System.Numerics;

namespace RiziVari.Game.Splines;

/// <summary>
/// A spline in a hole scene. The nodes are stored in this object's local space; results come back in
/// world space, while distances and t stay measured along the curve in local units.
/// </summary>
public sealed partial class SplineComponent : Component, ISpline, IEditableSpline
{
    [SerializeField] private Curve curve = new();
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool zTest;
    [SerializeField] private float gizmoScale = 1;

    public Transform GetTransform() => Transform;

    public Component GetComponent() => this;

    public IEditableSpline GetEditableSpline() => this;

    public object GetUndoObject() => this;

    public int GetUpdateCount() => curve.UpdateCount;

    public int GetNodeCount() => curve.NodeCount;

    public bool IsLoop() => curve.Loop;

    public void SetLoop(bool loop) => curve.Loop = loop;

    /// <summary>In local units: a scaled spline is longer or shorter in the world.</summary>
    public float GetLength() => curve.Length;

    /// <summary>The node in world space; outside the list, a corner node at this object's position.</summary>
    public SplineNode GetNode(int index) =>
        IsNodeIndexInRange(index) ? TransformNode(curve.GetNode(index)) : new SplineNode(Transform.Position);

    public void SetNode(int index, SplineNode node) => curve.SetNode(index, InverseTransformNode(node));

    public void AppendNode(SplineNode node) => curve.AddNode(InverseTransformNode(node));

    public void PrependNode(SplineNode node) => curve.AddNodeAt(0, InverseTransformNode(node));

    public void InsertNode(float t) => curve.InsertNode(t);

    public void RemoveNode(int index) => curve.RemoveNode(index);

    public SplineResult GetResultAtT(float t) => TransformResult(curve.GetResultAtT(t));

    public SplineResult GetResultAtDistance(float distance) => TransformResult(curve.GetResultAtDistance(distance));

    public SplineResult GetResultAtSegmentT(int segentIndex, float segmentT) => TransformResult(curve.GetResultAtSegmentT(segentIndex, segmentT));

    public SplineResult GetResultAtSegmentDistance(int segentIndex, float segmentDistance) =>
        TransformResult(curve.GetResultAtSegmentDistance(segentIndex, segmentDistance));

    public SplineResult GetResultClosestTo(Vector3 point) =>
        TransformResult(curve.GetResultClosestTo(InverseTransformPoint(point), 0.000001f));

    public SplineResult GetResultClosestTo(Ray ray) =>
        TransformResult(curve.GetResultClosestTo(InverseTransformRay(ray), 0.000001f));

    public Color GetColor() => color;

    public void SetColor(Color newColor) => color = newColor;

    public bool GetZTest() => zTest;

    public void SetZTest(bool test) => zTest = test;

    public float GetGizmoScale() => gizmoScale;

    public void SetGizmoScale(float newscale) => gizmoScale = newscale;

    /// <summary>An editor's drawing aid; there is no editor in the game.</summary>
    public void DrawSegmentLengths()
    {
    }

    /// <summary>The spline's length in the world: its segments mapped to world space (exact, as the mapping is affine).</summary>
    public float GetWorldLength()
    {
        var total = 0f;
        for (var i = 0; i < curve.SegmentCount; i++) total += Bezier3.Transform(curve.CalculateSegment(i), Transform).Length;
        return total;
    }

    private Vector3 TransformPoint(Vector3 p) => Transform.TransformPoint(p);

    private Vector3 InverseTransformPoint(Vector3 p) => Transform.InverseTransformPoint(p);

    private Vector3 TransformVector(Vector3 v) => Transform.TransformVector(v);

    private Vector3 InverseTransformDirection(Vector3 d) => Transform.InverseTransformDirection(d);

    private SplineNode TransformNode(SplineNode node) => node.Transform(Transform);

    private SplineNode InverseTransformNode(SplineNode node) => node.InverseTransform(Transform);

    private Ray InverseTransformRay(Ray ray) => new(InverseTransformPoint(ray.Origin), InverseTransformDirection(ray.Direction));

    private SplineResult TransformResult(SplineResult result)
    {
        result.segmentResult.position = TransformPoint(result.segmentResult.position);
        result.segmentResult.tangent = TransformVector(result.segmentResult.tangent);
        return result;
    }

    private bool IsNodeIndexInRange(int index) => index >= 0 && index < curve.NodeCount;
}
