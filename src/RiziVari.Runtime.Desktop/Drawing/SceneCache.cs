using System.Runtime.InteropServices;
using Material = RiziVari.Runtime.Rendering.Material;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>
/// What the drawer keeps between frames. A mesh renderer that stays unchanged for a number of frames
/// counts as still: still renderers of one material (without overrides of their own) are drawn as one
/// merged mesh, and still shadow casters go into the shadow map once instead of every frame. Any change
/// (a move of the object or a parent, another or an edited mesh, material, override, layer or shadow
/// setting) makes the renderer moving again at once, and it must then stay unchanged for twice as long
/// before it counts as still again, so something that keeps stopping and starting is not merged anew
/// every few frames.
/// </summary>
internal sealed class SceneCache
{
    /// <summary>Unchanged frames before a renderer first counts as still.</summary>
    public const int StillAfterFrames = 10;

    private const int MaxStillAfterFrames = StillAfterFrames << 6;

    internal sealed class Entry(MeshRenderer renderer, SceneCache owner)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly SceneCache Owner = owner;

        /// <summary>Forgotten by its cache: the renderer's slot no longer counts.</summary>
        public bool Gone;
        public Rendering.Mesh Mesh = null!;
        public int MeshVersion;
        public Material? Material;
        public bool Overrides, Transparent, VertexColors, CastShadows, ReceiveShadows;
        public int Layer;
        public long LayerAt = -1;
        public int Unchanged;
        public int StillAfter = StillAfterFrames;
        public bool Still;
        public Batch? Batch;
        public int SeenFrame;

        /// <summary>Drawn in the scene pass through its merged mesh rather than on its own.</summary>
        public bool Merged => Batch is not null;

        public bool Caster => CastShadows && !Transparent;
    }

    /// <summary>Still renderers that draw alike, as one mesh in world space.</summary>
    internal sealed class Batch(BatchKey key)
    {
        public readonly BatchKey Key = key;
        public readonly List<Entry> Members = new();
        public Rendering.Mesh? Mesh;
        public Bounds Bounds;
        public int ListedFrame = -1;

        /// <summary>Where each member's indices begin in the merged mesh, and the end after the last.</summary>
        public int[] FirstIndex = [];

        /// <summary>This frame's runs of indices of members in view (first index, count).</summary>
        public readonly List<(int First, int Count)> Runs = new();

        public MeshRenderer First => Members[0].Renderer;
    }

    internal readonly record struct BatchKey(Material? Material, int Layer, bool CastShadows, bool ReceiveShadows);

    private readonly Dictionary<MeshRenderer, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> order = new();
    private readonly List<Entry> gone = new();
    private readonly Dictionary<BatchKey, List<Batch>> batches = new();
    private readonly List<Batch> casterBatches = new();
    private readonly HashSet<BatchKey> dirty = new();
    private readonly List<BatchKey> dirtyNow = new();
    private readonly Action<Rendering.Mesh> release;
    private int frame;

    /// <param name="release">Called with a merged mesh that is no longer drawn.</param>
    public SceneCache(Action<Rendering.Mesh> release) => this.release = release;

    /// <summary>The renderers drawn this frame, in the order they were enabled.</summary>
    public List<Entry> Entries => order;

    /// <summary>Bumped whenever the set of still shadow casters or one of them changes.</summary>
    public int StillCastersVersion { get; private set; }

    public int BatchCount { get; private set; }

    /// <summary>Bumped whenever a renderer becomes still or stops being still, or the merged meshes are made again.</summary>
    public int StillVersion { get; private set; }

    /// <summary>Brings the cache in line with the live renderers; call once per drawn frame.</summary>
    public void Update(IReadOnlyList<Renderer> renderers)
    {
        frame++;
        order.Clear();
        // The registry's list is read as a span: no interface call per renderer, and nothing allocated.
        var all = renderers is List<Renderer> list ? CollectionsMarshal.AsSpan(list) : renderers.ToArray();
        foreach (var r in all)
        {
            if (r is not MeshRenderer mr || mr.DrawableMesh is not { } mesh) continue;
            if (mr.DrawerSlot is not Entry { Gone: false } e || e.Owner != this)
            {
                if (!entries.TryGetValue(mr, out var found))
                {
                    found = new Entry(mr, this);
                    entries[mr] = found;
                }
                mr.DrawerSlot = e = found;
            }
            // A renderer listed twice is drawn once.
            if (e.SeenFrame == frame) continue;
            e.SeenFrame = frame;
            order.Add(e);
            var stillCaster = e.Still && e.Caster;
            if (Changed(e, mr, mesh))
            {
                e.Unchanged = 0;
                if (e.Still) Unstill(e, stillCaster);
            }
            else if (!e.Still && ++e.Unchanged >= e.StillAfter)
            {
                e.Still = true;
                StillVersion++;
                if (e.Caster) StillCastersVersion++;
                if (Mergeable(e)) dirty.Add(KeyOf(e));
            }
        }
        if (entries.Count != order.Count) Forget();
        if (dirty.Count > 0) Rebuild();
    }

    private static bool Changed(Entry e, MeshRenderer mr, Rendering.Mesh mesh)
    {
        var moved = mr.Place(mesh);
        var mat = mr.Material;
        var overrides = mr.HasPropertyBlock;
        var transparent = mat is { Transparent: true };
        var vertexColors = mat is { VertexColors: true };
        // No layer changed anywhere since this renderer's was read: it still stands.
        var layer = e.LayerAt == Objects.SceneObject.LayerChanges ? e.Layer : mr.SceneObject.Layer;
        e.LayerAt = Objects.SceneObject.LayerChanges;
        if (!moved && ReferenceEquals(e.Mesh, mesh) && e.MeshVersion == mesh.Version && ReferenceEquals(e.Material, mat) && e.Overrides == overrides
            && e.Transparent == transparent && e.VertexColors == vertexColors && e.Layer == layer
            && e.CastShadows == mr.CastShadows && e.ReceiveShadows == mr.ReceiveShadows) return false;
        e.Mesh = mesh;
        e.MeshVersion = mesh.Version;
        e.Material = mat;
        e.Overrides = overrides;
        e.Transparent = transparent;
        e.VertexColors = vertexColors;
        e.Layer = layer;
        e.CastShadows = mr.CastShadows;
        e.ReceiveShadows = mr.ReceiveShadows;
        return true;
    }

    /// <summary>A still renderer changed or went: it is drawn on its own again, and waits longer before it counts as still.</summary>
    private void Unstill(Entry e, bool wasCaster)
    {
        if (wasCaster) StillCastersVersion++;
        StillVersion++;
        e.Still = false;
        e.StillAfter = Math.Min(e.StillAfter * 2, MaxStillAfterFrames);
        if (e.Batch is { } b) dirty.Add(b.Key);
    }

    private void Forget()
    {
        gone.Clear();
        foreach (var e in entries.Values)
            if (e.SeenFrame != frame) gone.Add(e);
        foreach (var e in gone)
        {
            if (e.Still) Unstill(e, e.Caster);
            e.Gone = true;
            entries.Remove(e.Renderer);
        }
    }

    /// <summary>Opaque, without overrides of its own, with a mesh small enough for one merged mesh.</summary>
    private static bool Mergeable(Entry e) =>
        e.Still && !e.Transparent && !e.Overrides && e.Mesh.Vertices.Length <= MeshMerge.MaxVertices;

    private static BatchKey KeyOf(Entry e) => new(e.Material, e.Layer, e.CastShadows, e.ReceiveShadows);

    /// <summary>Merges again every key whose members changed.</summary>
    private void Rebuild()
    {
        StillVersion++;
        dirtyNow.Clear();
        dirtyNow.AddRange(dirty);
        dirty.Clear();
        var members = new Dictionary<BatchKey, List<Entry>>();
        foreach (var key in dirtyNow)
        {
            members[key] = new List<Entry>();
            if (!batches.Remove(key, out var old)) continue;
            foreach (var b in old)
            {
                foreach (var m in b.Members) m.Batch = null;
                if (b.Mesh is not null) release(b.Mesh);
                BatchCount--;
            }
        }
        foreach (var e in order)
            if (Mergeable(e) && members.TryGetValue(KeyOf(e), out var list)) list.Add(e);
        foreach (var (key, list) in members)
        {
            // One renderer alone gains nothing from a copy of its mesh.
            if (list.Count < 2) continue;
            var made = new List<Batch>();
            MeshMerge.SortByPlace(list);
            foreach (var chunk in MeshMerge.Chunks(list))
            {
                var batch = new Batch(key);
                batch.Members.AddRange(chunk);
                (batch.Mesh, batch.Bounds, batch.FirstIndex) = MeshMerge.Merge(batch.Members, key.Material is { VertexColors: true });
                foreach (var m in chunk) m.Batch = batch;
                made.Add(batch);
                BatchCount++;
            }
            batches[key] = made;
        }
        casterBatches.Clear();
        foreach (var list in batches.Values)
            foreach (var b in list)
                if (b.Key.CastShadows && b.Key.Material is not { Transparent: true })
                    casterBatches.Add(b);
    }

    /// <summary>Whether the batch is to be listed now (once a frame, at its first member).</summary>
    public bool ListOnce(Batch batch)
    {
        if (batch.ListedFrame == frame) return false;
        batch.ListedFrame = frame;
        return true;
    }

    /// <summary>Every merged mesh of still casters, for the shadow map.</summary>
    public List<Batch> CasterBatches => casterBatches;

    /// <summary>Forgets everything (the window's meshes go with it).</summary>
    public void Clear()
    {
        foreach (var list in batches.Values)
            foreach (var b in list)
                if (b.Mesh is not null) release(b.Mesh);
        batches.Clear();
        casterBatches.Clear();
        foreach (var e in entries.Values) e.Gone = true;
        entries.Clear();
        order.Clear();
        dirty.Clear();
        BatchCount = 0;
        StillCastersVersion++;
        StillVersion++;
    }
}
