/*
 * Maps runtime meshes to raylib meshes held on the GPU. TryGet compares the stored version with
 * the mesh's own and, when they differ, unloads the old copy and builds another through Upload. It
 * also stamps the entry with the frame counter, which EndFrame advances and uses to expire idle
 * entries. Uploading and unloading are GL calls, so TryGet, Release, EndFrame and Dispose need the
 * window's context to be current.
 */
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>
/// GPU copies of our meshes: uploaded on first draw, uploaded again when the mesh's version changes,
/// and released when a mesh has not been drawn for a while.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>
    /// Idle limit in EndFrame calls, tested only on every 120th: a mesh last used at frame 0 is
    /// exactly 600 old at frame 600, so it goes at 720.
    /// </summary>
    private const int ForgetAfterFrames = 600;

    private sealed class Entry
    {
        public RlMesh Gpu;
        public int Version;
        public int LastUsed;
        /// <summary>
        /// Set when the last Upload found no triangles; the entry stays, so an empty mesh is not
        /// examined again until its version changes.
        /// </summary>
        public bool Empty;
    }

    /// <summary>
    /// Keyed by identity, so two meshes with equal contents get separate copies.
    /// </summary>
    private readonly Dictionary<Rendering.Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private int frame;

    public int Count => entries.Count;

    /// <summary>The uploaded mesh, or false when it has no triangles.</summary>
    public bool TryGet(Rendering.Mesh mesh, out RlMesh gpu)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            // A version that cannot match makes the check below upload at once; VaoId is still 0,
            // so nothing is unloaded first.
            e = new Entry { Version = mesh.Version - 1 };
            entries[mesh] = e;
        }
        e.LastUsed = frame;
        // An edit to the vertex data is noticed only through Version.
        if (e.Version != mesh.Version)
        {
            if (!e.Empty && e.Gpu.VaoId != 0) Raylib.UnloadMesh(e.Gpu);
            e.Gpu = default;
            e.Empty = !Upload(mesh, out e.Gpu);
            e.Version = mesh.Version;
        }
        gpu = e.Gpu;
        return !e.Empty;
    }

    /// <summary>Frees the mesh's GPU copy now (a mesh made for drawing only, that is never drawn again).</summary>
    public void Release(Rendering.Mesh mesh)
    {
        if (!entries.Remove(mesh, out var e)) return;
        if (!e.Empty && e.Gpu.VaoId != 0) Raylib.UnloadMesh(e.Gpu);
    }

    /// <summary>Called once per drawn frame; forgets meshes unused for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        List<Rendering.Mesh>? stale = null;
        foreach (var (m, e) in entries)
            if (frame - e.LastUsed > ForgetAfterFrames) (stale ??= new()).Add(m);
        if (stale is null) return;
        foreach (var m in stale)
        {
            var e = entries[m];
            if (!e.Empty && e.Gpu.VaoId != 0) Raylib.UnloadMesh(e.Gpu);
            entries.Remove(m);
        }
    }

    /// <summary>
    /// Copies the mesh into raylib's layout; trailing indices that form no whole triangle are
    /// dropped, so 7 indices give 2 triangles.
    /// </summary>
    private static bool Upload(Rendering.Mesh m, out RlMesh gpu)
    {
        gpu = default;
        var tris = m.Indices.Length / 3;
        if (tris == 0 || m.Vertices.Length == 0) return false;
        // 16-bit indices: bigger meshes are drawn unindexed.
        var indexed = m.Vertices.Length <= ushort.MaxValue;
        // Unindexed, each triangle corner becomes its own vertex: 70,000 vertices in 100,000
        // triangles upload as 300,000.
        var vc = indexed ? m.Vertices.Length : tris * 3;
        // An attribute array counts only when it has one value per vertex; otherwise normals point
        // up, UVs are zero and colours are left out.
        var hasNormals = m.Normals.Length == m.Vertices.Length;
        var hasUvs = m.Uvs.Length == m.Vertices.Length;
        var hasColors = m.Colors.Length == m.Vertices.Length;
        var r = new RlMesh { VertexCount = vc, TriangleCount = tris };
        // Allocated with raylib's allocator because UnloadMesh frees these arrays along with the
        // GPU buffers.
        r.Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        r.Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        r.TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
        if (hasColors) r.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
        if (indexed) r.Indices = (ushort*)Raylib.MemAlloc((uint)(tris * 3 * sizeof(ushort)));
        for (var i = 0; i < vc; i++)
        {
            var src = indexed ? i : m.Indices[i];
            var p = m.Vertices[src];
            r.Vertices[i * 3] = p.X;
            r.Vertices[i * 3 + 1] = p.Y;
            r.Vertices[i * 3 + 2] = p.Z;
            var n = hasNormals ? m.Normals[src] : System.Numerics.Vector3.UnitY;
            r.Normals[i * 3] = n.X;
            r.Normals[i * 3 + 1] = n.Y;
            r.Normals[i * 3 + 2] = n.Z;
            var uv = hasUvs ? m.Uvs[src] : default;
            r.TexCoords[i * 2] = uv.X;
            r.TexCoords[i * 2 + 1] = uv.Y;
            if (hasColors)
            {
                var c = m.Colors[src];
                r.Colors[i * 4] = ToByte(c.X);
                r.Colors[i * 4 + 1] = ToByte(c.Y);
                r.Colors[i * 4 + 2] = ToByte(c.Z);
                r.Colors[i * 4 + 3] = ToByte(c.W);
            }
        }
        if (indexed)
            for (var i = 0; i < tris * 3; i++) r.Indices[i] = (ushort)m.Indices[i];
        Raylib.UploadMesh(ref r, false);
        gpu = r;
        return true;
    }

    /// <summary>
    /// Clamped after scaling, so 1.2 gives 306 and is stored as 255 instead of wrapping round.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (!e.Empty && e.Gpu.VaoId != 0) Raylib.UnloadMesh(e.Gpu);
        entries.Clear();
    }
}
