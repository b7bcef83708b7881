using System.Numerics;

namespace RiziVari.Game.Splines;

public sealed partial class FenceBuilder
{
    /// <summary>
    /// One mesh collider swept along the spans with the segment box's cross-section: its triangles meet
    /// at shared corners, so the physics layer's seam filter sees one smooth wall where boxes laid end to
    /// end would each present an edge to a ball rolling along them.
    /// </summary>
    private void BuildRail(List<Vector3> path, Quaternion spanRotation, BoxCollider box, float scale, Vector3 alignment)
    {
        if (path.Count < 2) return;
        // The section in the first span's frame: across its path (x) and up (y).
        var look = spanRotation * Quaternion.Inverse(Axis(parameters.segmentForwardAxis, Vector3.One).rotation);
        var right = Vector3.Transform(Vector3.UnitX, look);
        var up = Vector3.Transform(Vector3.UnitY, look);
        var centre = Vector3.Transform(box.Center * scale - alignment, spanRotation);
        var half = box.Size * scale / 2;
        float halfAcross = 0, halfUp = 0;
        for (var k = 0; k < 3; k++)
        {
            var axis = Vector3.Transform(k == 0 ? Vector3.UnitX : k == 1 ? Vector3.UnitY : Vector3.UnitZ, spanRotation);
            var extent = k == 0 ? half.X : k == 1 ? half.Y : half.Z;
            halfAcross += MathF.Abs(Vector3.Dot(axis, right)) * extent;
            halfUp += MathF.Abs(Vector3.Dot(axis, up)) * extent;
        }
        var cx = Vector3.Dot(centre, right);
        var cy = Vector3.Dot(centre, up);
        // No bottom face: it would lie on the ground, and at a bend its downward normal is one the seam
        // filter could hand a ball touching the joint. The section runs up the near side, over, and down.
        Vector2[] section =
        [
            new(cx - halfAcross, cy - halfUp), new(cx - halfAcross, cy + halfUp),
            new(cx + halfAcross, cy + halfUp), new(cx + halfAcross, cy - halfUp),
        ];
        var mesh = MeshBuilder.Extrude(path, section, closedSection: false, smooth: false);
        mesh.Name = SceneObject.Name + " Rail";

        var obj = new SceneObject("Fence Collider") { Layer = parameters.segment!.Layer };
        obj.Transform.SetParent(InstanceBucket!.Transform, false);
        obj.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var collider = obj.AddComponent<MeshCollider>();
        collider.Material = box.Material;
        collider.Mesh = mesh;
    }

    /// <summary>Rail points per span: enough that a ball rolling round a bend meets only slight turns.</summary>
    private const int RailPointsPerSpan = 4;

    /// <summary>
    /// The rail's line: the spline itself from the fence's start to the last span's start, sampled finely
    /// (the spans' chords would turn a rolling ball at every post), then on to where the last span ends.
    /// </summary>
    private static List<Vector3> RailPath(SplineComponent spline, float from, float to, float spacing, Vector3 end)
    {
        var path = new List<Vector3>();
        // Past the end of an open spline the results stay at its end: repeated points would make faces without area.
        void Add(Vector3 p)
        {
            if (path.Count == 0 || Vector3.DistanceSquared(path[^1], p) > 1e-6f) path.Add(p);
        }
        var step = spacing / RailPointsPerSpan;
        var count = (int)MathF.Ceiling((to - from) / step);
        for (var k = 0; k < count; k++) Add(spline.GetResultAtDistance(from + k * step).position);
        Add(spline.GetResultAtDistance(to).position);
        Add(end);
        return path;
    }

    /// <summary>A segment copy walled by the rail keeps no box of its own.</summary>
    private static void WeldedAway(SceneObject copy)
    {
        foreach (var box in copy.GetComponents<BoxCollider>()) box.Enabled = false;
    }
}
