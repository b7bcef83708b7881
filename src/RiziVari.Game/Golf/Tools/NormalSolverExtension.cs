/*
 * Builds one normal per vertex from the directions of the triangles around it. A first pass
 * computes a unit normal for each triangle and files its corners under their quantised position,
 * so split vertices at one place meet in one list. A second pass sums, for each corner, the
 * normals in its list that pass the angle test.
 */
using System.Numerics;

namespace RiziVari.Game.Golf.Tools;

/// <summary>
/// Recomputes vertex normals so faces meeting below an angle shade smoothly across split vertices,
/// while sharper edges stay hard.
/// </summary>
public static partial class NormalSolverExtension
{
    public static void RecalculateNormalsWithSmoothThreshold(this Mesh mesh, float angle)
    {
        mesh.Normals = CalculateNormals(mesh.Vertices, [mesh.Indices], angle);
        mesh.MarkChanged();
    }

    public static Vector3[] CalculateNormals(Vector3[] positions, IReadOnlyList<int[]> subMeshes, float angle)
    {
        // The angle is in degrees and becomes a cosine, so comparing unit normals takes only a dot
        // product: 60 gives 0.5.
        var c = MathF.Cos(angle * MathF.PI / 180f);
        var normals = new Vector3[positions.Length];
        var triangleNormals = new Vector3[subMeshes.Count][];
        var map = new Dictionary<VertexKey, List<VertexEntry>>(positions.Length);
        for (var i = 0; i < subMeshes.Count; i++)
        {
            var t = subMeshes[i];
            triangleNormals[i] = new Vector3[t.Length / 3];
            for (var j = 0; j + 2 < t.Length; j += 3)
            {
                int a = t[j], b = t[j + 1], d = t[j + 2];
                triangleNormals[i][j / 3] = Normalise(Vector3.Cross(positions[b] - positions[a], positions[d] - positions[a]));
                foreach (var index in (ReadOnlySpan<int>)[a, b, d])
                {
                    var key = new VertexKey(positions[index]);
                    if (!map.TryGetValue(key, out var list)) map[key] = list = new List<VertexEntry>();
                    list.Add(new VertexEntry(i, j / 3, index));
                }
            }
        }
        foreach (var list in map.Values)
        {
            foreach (var e in list)
            {
                var sum = Vector3.Zero;
                var en = triangleNormals[e.MeshIndex][e.TriangleIndex];
                foreach (var f in list)
                {
                    var fn = triangleNormals[f.MeshIndex][f.TriangleIndex];
                    // Faces using the same vertex index always blend, since they share one normal
                    // slot. Others must pass the threshold: at 60 degrees, faces 45 apart (dot
                    // 0.71) blend and faces 90 apart (dot 0) stay hard.
                    if (f.VertexIndex == e.VertexIndex || Vector3.Dot(en, fn) >= c) sum += fn;
                }
                normals[e.VertexIndex] = Normalise(sum);
            }
        }
        return normals;
    }

    /// <summary>
    /// A triangle without area has a zero cross product; dividing by its length would spread NaN
    /// into the sums.
    /// </summary>
    private static Vector3 Normalise(Vector3 v) => v.LengthSquared() > 0 ? Vector3.Normalize(v) : Vector3.Zero;
}
