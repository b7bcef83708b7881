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
        Vector2[] section =
        [
            new(cx - halfAcross, cy - halfUp), new(cx + halfAcross, cy - halfUp),
            new(cx + halfAcross, cy + halfUp), new(cx - halfAcross, cy + halfUp),
        ];
        var mesh = MeshBuilder.Extrude(path, section, closedSection: true, smooth: false, capEnds: true);
        mesh.Name = SceneObject.Name + " Rail";

        var obj = new SceneObject("Fence Collider") { Layer = parameters.segment!.Layer };
        obj.Transform.SetParent(instanceBucket!.Transform, false);
        obj.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var collider = obj.AddComponent<MeshCollider>();
        collider.Material = box.Material;
        collider.Mesh = mesh;
    }

    /// <summary>A segment copy walled by the rail keeps no box of its own.</summary>
    private static void WeldedAway(SceneObject copy)
    {
        foreach (var box in copy.GetComponents<BoxCollider>()) box.Enabled = false;
    }
}
