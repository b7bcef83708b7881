using System.Numerics;

namespace RiziVari.Game.Core.MeshTools;

/// <summary>
/// Offline clean-up of collision meshes: snap to a grid, weld close vertices, and simplify (flat regions
/// and straight creases lose their inner vertices; the outline stays).
/// </summary>
public static partial class MeshColliderTools
{
    private const float weldDistanceSquared = 0.001f;

    /// <summary>Moves every coordinate to the nearest multiple of gridDelta (halves to even); a delta below 0.00001 does nothing.</summary>
    public static void SnapToGrid(Mesh mesh, float gridDelta)
    {
        if (gridDelta < 0.00001f) return;
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            vertices[i] = new Vector3(Snap(v.X, gridDelta), Snap(v.Y, gridDelta), Snap(v.Z, gridDelta));
        }
        mesh.Vertices = vertices;
        mesh.MarkChanged();
    }

    /// <summary>
    /// Merges each vertex into the first earlier output vertex of its grid bucket that lies within the
    /// weld distance; only the vertex's own bucket is searched. Other vertex channels are dropped.
    /// </summary>
    /// <param name="threshold">Kept for callers; the weld distance is fixed.</param>
    public static void Weld(Mesh mesh, float threshold, float bucketStep)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bucketStep);
        var input = mesh.Vertices;
        if (input.Length == 0) return;

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in input)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var origin = min - new Vector3(0.111111f);
        var counts = new Vector3(Buckets(max.X, origin.X, bucketStep), Buckets(max.Y, origin.Y, bucketStep), Buckets(max.Z, origin.Z, bucketStep));

        var buckets = new Dictionary<(int, int, int), List<int>>();
        var output = new List<Vector3>(input.Length);
        var remap = new int[input.Length];
        for (var i = 0; i < input.Length; i++)
        {
            var p = input[i];
            var key = (Cell(p.X, origin.X, bucketStep, counts.X), Cell(p.Y, origin.Y, bucketStep, counts.Y), Cell(p.Z, origin.Z, bucketStep, counts.Z));
            if (!buckets.TryGetValue(key, out var bucket)) buckets[key] = bucket = new List<int>();
            var found = -1;
            foreach (var index in bucket)
            {
                if (Vector3.DistanceSquared(output[index], p) < weldDistanceSquared)
                {
                    found = index;
                    break;
                }
            }
            if (found < 0)
            {
                found = output.Count;
                output.Add(p);
                bucket.Add(found);
            }
            remap[i] = found;
        }

        var triangles = new int[mesh.Indices.Length];
        for (var i = 0; i < triangles.Length; i++) triangles[i] = remap[mesh.Indices[i]];
        SetGeometry(mesh, output.ToArray(), triangles);
    }

    /// <summary>Simplifies the collider's collision mesh (its own, else its object's shared mesh); nothing without one.</summary>
    public static void Simplify(MeshCollider meshCollider)
    {
        var mesh = meshCollider.Mesh
            ?? meshCollider.SceneObject.GetComponents<IMeshHolder>().Select(h => h.SharedMesh).FirstOrDefault(m => m is not null);
        if (mesh is not null) Simplify(mesh);
    }

    /// <summary>
    /// Removes vertices that can slide onto a neighbour without changing the shape: those inside flat
    /// regions and those on straight creases. The mesh is only rewritten when the whole pass succeeds.
    /// </summary>
    /// <exception cref="InvalidOperationException">The mesh has a shape the collapse does not support; the mesh is unchanged.</exception>
    public static void Simplify(Mesh mesh)
    {
        var vertices = new Vertice[mesh.Vertices.Length];
        for (var i = 0; i < vertices.Length; i++) vertices[i] = new Vertice(mesh.Vertices[i]);
        var tris = mesh.Indices;
        for (var t = 0; t + 2 < tris.Length; t += 3) Face.AddFace(vertices, tris, t);

        foreach (var v in vertices) v.AssignLinearPosition();

        var open = vertices.Where(v => !v.IsStatic).ToList();
        while (open.Count > 0)
        {
            var next = new List<Vertice>();
            var queued = new HashSet<Vertice>();
            void Queue(Vertice v)
            {
                if (!v.IsStatic && queued.Add(v)) next.Add(v);
            }

            foreach (var v in open)
            {
                if (v.edges is null) continue;
                Edge? follow = null;
                Vertice? opposite = null;
                foreach (var candidate in v.edges)
                {
                    if (v.CanFollow(candidate, out opposite))
                    {
                        follow = candidate;
                        break;
                    }
                }
                if (follow is null || opposite is null) continue;

                foreach (var face in follow.faces!.ToArray())
                {
                    var moved = face.edges!.First(edge => !edge.Contains(opposite));
                    var target = face.edges!.First(edge => !edge.Contains(v));
                    Edge.Collapse(moved, target, face);
                }
                foreach (var other in v.edges.ToArray())
                {
                    if (other == follow) continue;
                    Queue(other.GetOpposite(v));
                    other.Reconnect(v, opposite);
                }
                Queue(opposite);
                opposite.DisconnectFrom(follow);
                v.Disconnect();
                follow.DisconnectIncludingFaces();
            }
            open = next;
        }

        var kept = new List<Vector3>();
        foreach (var v in vertices)
        {
            if (v.edges is null) continue;
            v.finalIndex = kept.Count;
            kept.Add(v.position);
        }
        var written = new HashSet<Face>();
        var indices = new List<int>();
        foreach (var v in vertices)
        {
            if (v.edges is null) continue;
            foreach (var edge in v.edges)
                foreach (var face in edge.faces!)
                    if (written.Add(face)) face.GetIndexes(indices);
        }
        SetGeometry(mesh, kept.ToArray(), indices.ToArray());
    }

    private static float Snap(float c, float delta) => MathF.Round(c / delta, MidpointRounding.ToEven) * delta;

    private static int Buckets(float max, float origin, float step) => (int)((max + 0.899999f - origin) / step) + 1;

    private static int Cell(float c, float origin, float step, float count) => Math.Clamp((int)((c - origin) / step), 0, (int)count - 1);

    private static void SetGeometry(Mesh mesh, Vector3[] vertices, int[] indices)
    {
        mesh.Vertices = vertices;
        mesh.Indices = indices;
        mesh.Normals = [];
        mesh.Uvs = [];
        mesh.Colors = [];
        mesh.MarkChanged();
    }
}
