using System.Numerics;

namespace RiziVari.Runtime.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshSource"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] private MeshSource? source;

    /// <summary>The mesh drawn, or null when the object has no mesh.</summary>
    public Mesh? DrawnMesh
    {
        get
        {
            if (source is null || !source.IsAlive) source = GetComponent<MeshSource>();
            return source?.SharedMesh;
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var mesh = DrawnMesh;
            if (mesh is null || mesh.Vertices.Length == 0)
            {
                var p = Transform.Position;
                return new Bounds(p, Vector3.Zero);
            }
            var (min, max) = mesh.LocalBounds();
            return TransformBox(min, max, Transform.LocalToWorld);
        }
    }
}
