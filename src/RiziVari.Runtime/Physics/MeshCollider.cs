using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RiziVari.Runtime.Physics;

/// <summary>
/// A triangle mesh, from its own mesh or from the object's <see cref="IMeshHolder"/>. For static and
/// kinematic colliders; triangles collide from both sides, rays hit their front only.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Mesh? mesh;
    private Mesh? builtMesh;
    private int builtMeshVersion = -1;
    private IMeshHolder? holder;

    /// <summary>The collision mesh; null takes the mesh of the object's mesh holder.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            MarkGeometryChanged();
        }
    }

    internal MeshTopology? Topology { get; private set; }

    internal Mesh? SourceMesh()
    {
        if (mesh is not null) return mesh;
        if (owner is null) return null;
        foreach (var h in SceneObject.GetComponents<IMeshHolder>())
            if (h.SharedMesh is { } m)
            {
                holder = h;
                return m;
            }
        holder = null;
        return null;
    }

    internal override bool SourceChanged()
    {
        // The holder found at the last build is asked again; without one, look for one (it may come later).
        var m = mesh ?? (holder is not null ? holder.SharedMesh : SourceMesh());
        return m != builtMesh || m is not null && m.Version != builtMeshVersion;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 relPosition, Quaternion relRotation, Vector3 scale)
    {
        var m = SourceMesh();
        builtMesh = m;
        builtMeshVersion = m?.Version ?? -1;
        Topology = null;
        if (m is null || m.Indices.Length < 3) return;
        var verts = new JVector[m.Vertices.Length];
        for (var i = 0; i < verts.Length; i++)
            verts[i] = (relPosition + Vector3.Transform(m.Vertices[i] * scale, relRotation)).ToJ();
        var count = m.Indices.Length / 3 * 3;
        var indices = new int[count];
        for (var i = 0; i < count; i += 3)
        {
            indices[i] = m.Indices[i];
            indices[i + 1] = m.Indices[i + 1];
            indices[i + 2] = m.Indices[i + 2];
            if ((uint)indices[i] >= verts.Length || (uint)indices[i + 1] >= verts.Length || (uint)indices[i + 2] >= verts.Length)
            {
                Log.Error($"MeshCollider: mesh '{m.Name}' has an index out of range; collider left empty", this);
                return;
            }
        }
        TriangleMesh tm;
        try
        {
            tm = new TriangleMesh(verts, indices, true);
        }
        catch (Exception e)
        {
            Log.Error($"MeshCollider: mesh '{m.Name}' refused: {e.Message}", this);
            return;
        }
        var start = into.Count;
        into.AddRange(TriangleShape.CreateAllShapes(tm));
        Topology = new MeshTopology(tm, into, start);
    }
}
