using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RiziVari.Runtime.Physics;

/// <summary>
/// Which triangles of a collision mesh share an edge or a corner, found by welded positions so
/// meshes with split vertices (flat shading) still join up. The seam filter reads it.
/// </summary>
internal sealed class MeshTopology
{
    /// <summary>Per triangle: the three corner keys (welded vertex numbers).</summary>
    public readonly int[] Corners;

    /// <summary>Per triangle and edge (ab, bc, ca): the neighbour's triangle number or -1.</summary>
    public readonly int[] EdgeNeighbour;

    /// <summary>Per welded vertex: the triangles that use it.</summary>
    public readonly List<int>[] VertexTriangles;

    /// <summary>Per triangle: its shape.</summary>
    public readonly TriangleShape[] Shapes;

    public MeshTopology(TriangleMesh mesh, List<RigidBodyShape> shapes, int start)
    {
        var tris = mesh.Indices;
        var verts = mesh.Vertices;
        var n = tris.Length;
        Corners = new int[n * 3];
        EdgeNeighbour = new int[n * 3];
        Shapes = new TriangleShape[n];
        for (var i = start; i < shapes.Count; i++)
        {
            var s = (TriangleShape)shapes[i];
            Shapes[s.Index] = s;
        }
        var weld = new Dictionary<Vector3, int>();
        for (var t = 0; t < n; t++)
        {
            var tri = tris[t];
            Corners[t * 3] = Weld(weld, verts[tri.IndexA].ToV());
            Corners[t * 3 + 1] = Weld(weld, verts[tri.IndexB].ToV());
            Corners[t * 3 + 2] = Weld(weld, verts[tri.IndexC].ToV());
        }
        VertexTriangles = new List<int>[weld.Count];
        for (var i = 0; i < VertexTriangles.Length; i++) VertexTriangles[i] = new List<int>(6);
        var edges = new Dictionary<(int, int), int>();
        Array.Fill(EdgeNeighbour, -1);
        for (var t = 0; t < n; t++)
        {
            for (var e = 0; e < 3; e++)
            {
                var v0 = Corners[t * 3 + e];
                var v1 = Corners[t * 3 + (e + 1) % 3];
                VertexTriangles[v0].Add(t);
                var key = v0 < v1 ? (v0, v1) : (v1, v0);
                if (edges.TryGetValue(key, out var other))
                {
                    EdgeNeighbour[t * 3 + e] = other / 3;
                    EdgeNeighbour[other] = t;
                }
                else
                {
                    edges[key] = t * 3 + e;
                }
            }
        }
    }

    private static int Weld(Dictionary<Vector3, int> weld, Vector3 p)
    {
        // Snap to a 1e-5 grid so seams that differ by rounding still join.
        var key = new Vector3(MathF.Round(p.X * 1e5f), MathF.Round(p.Y * 1e5f), MathF.Round(p.Z * 1e5f));
        if (!weld.TryGetValue(key, out var id))
        {
            id = weld.Count;
            weld[key] = id;
        }
        return id;
    }
}
