using System.Numerics;

namespace RiziVari.Runtime.Rendering;

/// <summary>
/// Triangle mesh data shared by drawing and collision. Triangles are index triples, wound
/// clockwise when seen from the front (the side the normal faces) in our y-up, z-forward frame.
/// </summary>
public sealed class Mesh
{
    public string Name = "";
    public Vector3[] Vertices = [];
    public Vector3[] Normals = [];
    public Vector2[] Uvs = [];
    /// <summary>Optional per-vertex colours, RGBA in 0..1.</summary>
    public Vector4[] Colors = [];
    public int[] Indices = [];

    /// <summary>Bumped whenever the data changes, so caches (GPU buffers, collision shapes) can rebuild.</summary>
    public int Version { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged() => Version++;

    /// <summary>Local axis-aligned bounds (min, max); zero for an empty mesh.</summary>
    public (Vector3 Min, Vector3 Max) LocalBounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }
}
