using System.Numerics;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>
/// Merges still renderers into one mesh in world space: positions through each world matrix, normals
/// through its inverse transpose (as the lit shader turns them), so the merged mesh draws with no model
/// matrix at all and lights, fogs and patterns the same.
/// </summary>
internal static class MeshMerge
{
    /// <summary>Vertices of one merged mesh: uploads keep 16-bit indices up to here.</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// Orders the members so that neighbours in space are neighbours in the merged mesh (by cells of the
    /// ground plane along a Z-order curve): the members in view then lie in a few runs of indices.
    /// </summary>
    public static void SortByPlace(List<SceneCache.Entry> members) =>
        members.Sort(static (a, b) => ZOrder(a.Renderer.PlacedBounds.Center).CompareTo(ZOrder(b.Renderer.PlacedBounds.Center)));

    private const float CellSize = 4;

    private static ulong ZOrder(Vector3 p)
    {
        static ulong Spread(float v)
        {
            var c = (ulong)Math.Clamp((long)MathF.Floor(v / CellSize) + 0x8000, 0, 0xFFFF);
            c = (c | (c << 8)) & 0x00FF00FF;
            c = (c | (c << 4)) & 0x0F0F0F0F;
            c = (c | (c << 2)) & 0x33333333;
            return (c | (c << 1)) & 0x55555555;
        }
        return Spread(p.X) | (Spread(p.Z) << 1);
    }

    /// <summary>The members in runs whose vertices fit one merged mesh.</summary>
    public static IEnumerable<List<SceneCache.Entry>> Chunks(List<SceneCache.Entry> members)
    {
        var chunk = new List<SceneCache.Entry>();
        var vertices = 0;
        foreach (var m in members)
        {
            var n = m.Mesh.Vertices.Length;
            if (chunk.Count > 0 && vertices + n > MaxVertices)
            {
                yield return chunk;
                chunk = new List<SceneCache.Entry>();
                vertices = 0;
            }
            chunk.Add(m);
            vertices += n;
        }
        if (chunk.Count > 0) yield return chunk;
    }

    /// <summary>
    /// One mesh of the members in their order, with vertex colours when the material uses them (white for a member that
    /// has none, as such a member drew without them), the world box around it, and where each member's
    /// indices begin (with the end after the last).
    /// </summary>
    public static (Rendering.Mesh Mesh, Bounds Bounds, int[] FirstIndex) Merge(List<SceneCache.Entry> members, bool colors)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var m in members)
        {
            vertexCount += m.Mesh.Vertices.Length;
            indexCount += m.Mesh.Indices.Length / 3 * 3;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colours = colors ? new Vector4[vertexCount] : [];
        var indices = new int[indexCount];
        var firstIndex = new int[members.Count + 1];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int v = 0, k = 0, j = 0;
        foreach (var m in members)
        {
            firstIndex[j++] = k;
            var mesh = m.Mesh;
            var world = m.Renderer.World;
            var normalMatrix = Matrix4x4.Transpose(m.Renderer.WorldInverse);
            var n = mesh.Vertices.Length;
            var hasNormals = mesh.Normals.Length == n;
            var hasUvs = mesh.Uvs.Length == n;
            var hasColors = colors && mesh.Colors.Length == n;
            for (var i = 0; i < n; i++)
            {
                var p = Vector3.Transform(mesh.Vertices[i], world);
                vertices[v + i] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                var nn = Vector3.TransformNormal(hasNormals ? mesh.Normals[i] : Vector3.UnitY, normalMatrix);
                normals[v + i] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY;
                if (hasUvs) uvs[v + i] = mesh.Uvs[i];
                if (colors) colours[v + i] = hasColors ? mesh.Colors[i] : Vector4.One;
            }
            var count = mesh.Indices.Length / 3 * 3;
            for (var i = 0; i < count; i++) indices[k + i] = mesh.Indices[i] + v;
            v += n;
            k += count;
        }
        firstIndex[j] = k;
        var merged = new Rendering.Mesh
        {
            Name = "merged " + (members[0].Material?.name ?? "plain"),
            Vertices = vertices,
            Normals = normals,
            Uvs = uvs,
            Colors = colours,
            Indices = indices,
        };
        return (merged, vertexCount == 0 ? default : Bounds.FromMinMax(min, max), firstIndex);
    }
}
