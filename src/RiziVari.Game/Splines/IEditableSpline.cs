/*
 * Lets an editor reshape a spline through a proxy; SplineComponent implements it, converting nodes
 * to local space for storage and back on reading.
 */
using System.Numerics;

namespace RiziVari.Game.Splines;

/// <summary>The editing operations on a spline, in world space.</summary>
public interface IEditableSpline : IEditorSplineProxy
{
    Transform GetTransform();
    Component GetComponent();
    int GetNodeCount();
    bool IsLoop();
    void SetLoop(bool loop);
    /// <summary>
    /// Measured in local units, so on a scaled spline it differs from the world length.
    /// </summary>
    float GetLength();
    /// <summary>
    /// For an index out of range, SplineComponent returns a corner node at its own position.
    /// </summary>
    SplineNode GetNode(int index);
    void SetNode(int index, SplineNode node);
    void AppendNode(SplineNode node);
    void PrependNode(SplineNode node);
    void InsertNode(float t);
    void RemoveNode(int index);
    SplineResult GetResultClosestTo(Vector3 point);
    SplineResult GetResultClosestTo(Ray ray);
    Color GetColor();
    void SetColor(Color newColor);
    bool GetZTest();
    void SetZTest(bool test);
    float GetGizmoScale();
    void SetGizmoScale(float newScale);
    void DrawSegmentLengths();
}
