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

    public void MarkChanged()
    {
        Version++;
        ChangeCount++;
    }

    /// <summary>Counts the changes of every mesh.</summary>
    internal static long ChangeCount;

    private (Vector3 Min, Vector3 Max) bounds;
    private int boundsVersion = -1;
    private Vector3[]? boundsOf;

    /// <summary>
    /// Local axis-aligned bounds (min, max); zero for an empty mesh. Kept until the mesh is marked
    /// changed or its vertex array is replaced.
    /// </summary>
    public (Vector3 Min, Vector3 Max) LocalBounds()
    {
        if (boundsVersion == Version && ReferenceEquals(boundsOf, Vertices)) return bounds;
        boundsVersion = Version;
        boundsOf = Vertices;
        if (Vertices.Length == 0) return bounds = (Vector3.Zero, Vector3.Zero);
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return bounds = (min, max);
    }

    /// <summary>A deep copy with its own arrays.</summary>
    public Mesh Copy() => new()
    {
        Name = Name,
        Vertices = (Vector3[])Vertices.Clone(),
        Normals = (Vector3[])Normals.Clone(),
        Uvs = (Vector2[])Uvs.Clone(),
        Colors = (Vector4[])Colors.Clone(),
        Indices = (int[])Indices.Clone(),
    };

    /// <summary>Smooth normals from the triangles, weighted by area; marks the mesh changed.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (var t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
        MarkChanged();
    }

    /// <summary>Sets every vertex colour (allocating the colour list when the mesh has none).</summary>
    public void SetAllColors(Vector4 color)
    {
        if (Colors.Length != Vertices.Length) Colors = new Vector4[Vertices.Length];
        Array.Fill(Colors, color);
        MarkChanged();
    }
}
