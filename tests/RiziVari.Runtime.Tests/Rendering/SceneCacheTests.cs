/*
 * Feeds the registered renderers to a SceneCache one Update at a time, each standing for a drawn
 * frame, and inspects its entries, batches and shadow version. A renderer unchanged for enough
 * updates becomes still; still ones that look alike are merged into one mesh, and a change takes
 * them out again. StillCastersVersion moves on when the still casters' shadow map has to be
 * redrawn, and merged meshes no longer used go to the released callback. Most tests follow one
 * path: build boxes, call UntilStill, change something, Update, then check.
 */
using System.Numerics;
using RiziVari.Runtime.Desktop.Drawing;

namespace RiziVari.Runtime.Tests.Rendering;

/// <summary>
/// What the drawer keeps between frames, without a window: which renderers count as still, what is
/// merged, when the still shadow casters' map must be drawn again, and where merged vertices end up.
/// </summary>
public class SceneCacheTests : RuntimeTest
{
    /// <summary>
    /// Collects the meshes that the cache gives up, through the callback passed in the constructor.
    /// </summary>
    private readonly List<Mesh> released = new();
    private readonly SceneCache cache;

    public SceneCacheTests() => cache = new SceneCache(released.Add);

    /// <summary>
    /// Without a mesh argument each box gets a new mesh, so editing one box's mesh does not touch
    /// another's. Batches in these tests therefore form by material and settings, not by shared
    /// mesh.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 at, Material? material, Mesh? mesh = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshSource>().SharedMesh = mesh ?? MeshBuilder.Box(Vector3.One);
        var r = o.AddComponent<MeshRenderer>();
        r.Material = material;
        return r;
    }

    /// <summary>
    /// Frames are counted by the cache's own updates; the engine is not ticked here, so tests that
    /// need a deferred Destroy call Engine.Tick themselves.
    /// </summary>
    private void Update(int frames = 1)
    {
        for (var i = 0; i < frames; i++) cache.Update(RenderRegistry.Renderers);
    }

    /// <summary>
    /// One update to see a renderer for the first time and StillAfterFrames more in which it stays
    /// the same. This is enough for a renderer new to the cache; one that changed after being still
    /// needs twice the wait.
    /// </summary>
    private void UntilStill() => Update(SceneCache.StillAfterFrames + 1);

    /// <summary>
    /// Single throws unless exactly one entry matches, so this also asserts that the cache holds
    /// the renderer.
    /// </summary>
    private SceneCache.Entry EntryOf(MeshRenderer r) => cache.Entries.Single(e => e.Renderer == r);

    public static TheoryData<string> Changes() => new()
    {
        "moved", "parent moved", "mesh edited", "other mesh", "other material", "override", "layer", "casts no shadow", "material turned transparent",
    };

    /// <summary>
    /// Makes one named change, each of a kind that the cache must notice without being told by the
    /// caller.
    /// </summary>
    private static void Apply(string change, MeshRenderer r, SceneObject parent)
    {
        switch (change)
        {
            case "moved": r.Transform.Position += new Vector3(0, 0.01f, 0); break;
            // The renderer's local position stays the same here; only its place in the world
            // changes.
            case "parent moved": parent.Transform.Position += Vector3.UnitX; break;
            case "mesh edited":
                var mesh = r.GetComponent<MeshSource>()!.SharedMesh!;
                mesh.Vertices[0] += Vector3.UnitY;
                // The vertex array is edited in place, so the mesh has to be marked for the edit
                // to be seen.
                mesh.MarkChanged();
                break;
            case "other mesh": r.GetComponent<MeshSource>()!.SharedMesh = MeshBuilder.Box(Vector3.One * 2); break;
            case "other material": r.Material = new Material(Color.Red); break;
            case "override":
                var block = new PropertyBlock();
                block.SetColor(Material.ColorProperty, Color.Blue);
                r.SetPropertyBlock(block);
                break;
            case "layer": r.SceneObject.Layer = 5; break;
            case "casts no shadow": r.CastShadows = false; break;
            // The neighbouring box uses the same material, so this changes both boxes at once.
            case "material turned transparent": r.Material!.Transparent = true; break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_makes_a_still_renderer_moving_at_once_and_it_waits_twice_as_long_to_be_still_again(string change)
    {
        var parent = new SceneObject("parent");
        var material = new Material(Color.Grey);
        var r = Box("box", Vector3.Zero, material, MeshBuilder.Box(Vector3.One));
        r.Transform.SetParent(parent.Transform, false);
        // A partner with the same material is needed, because a renderer on its own is not merged.
        Box("other", new Vector3(3, 0, 0), material);
        // Seen first, then unchanged for the frames it takes.
        Update(SceneCache.StillAfterFrames);
        // The first update only records the renderer, so this is one unchanged frame short.
        Assert.False(EntryOf(r).Still);
        Update();
        Assert.True(EntryOf(r).Still);
        Assert.True(EntryOf(r).Merged);
        var shadows = cache.StillCastersVersion;

        Apply(change, r, parent);
        Update();
        var e = EntryOf(r);
        Assert.False(e.Still, change);
        Assert.False(e.Merged, change);
        // Its shadow came from the still map: that map must be drawn again without it.
        Assert.NotEqual(shadows, cache.StillCastersVersion);
        // The update that saw the change does not count towards the wait. After it come 2 *
        // StillAfterFrames - 1 unchanged updates, still one too few, and the next one completes
        // the wait.
        Update(2 * SceneCache.StillAfterFrames - 1);
        Assert.False(EntryOf(r).Still, change);
        Update();
        Assert.True(EntryOf(r).Still, change);
    }

    [Fact]
    public void Unchanged_renderers_keep_the_map_and_the_merge_frame_after_frame_even_when_set_where_they_are()
    {
        var material = new Material(Color.Grey);
        for (var i = 0; i < 4; i++) Box("b" + i, new Vector3(i * 2, 0, 0), material);
        UntilStill();
        var shadows = cache.StillCastersVersion;
        // The mesh object itself is kept to compare later: an equal mesh built anew would mean a
        // needless merge and upload.
        var merged = cache.Entries[0].Batch!.Mesh;
        // Code that sets an object to where it already is has not moved it.
        var first = cache.Entries[0].Renderer.Transform;
        for (var i = 0; i < 50; i++)
        {
            first.Position = first.Position;
            Update();
        }
        Assert.Equal(shadows, cache.StillCastersVersion);
        Assert.Same(merged, cache.Entries[0].Batch!.Mesh);
        // Had a merge been rebuilt on the way, its old mesh would be in this list.
        Assert.Empty(released);
    }

    [Fact]
    public void Still_renderers_alike_are_merged_and_the_rest_drawn_alone()
    {
        var grey = new Material(Color.Grey);
        var glass = new Material(Color.White) { Transparent = true };
        var a = Box("a", Vector3.Zero, grey);
        var b = Box("b", new Vector3(2, 0, 0), grey);
        var c = Box("c", new Vector3(4, 0, 0), grey);
        var tinted = Box("tinted", new Vector3(6, 0, 0), grey);
        var block = new PropertyBlock();
        block.SetColor(Material.ColorProperty, Color.Red);
        tinted.SetPropertyBlock(block);
        var alone = Box("alone", new Vector3(8, 0, 0), new Material(Color.Blue));
        var clear = Box("clear1", new Vector3(10, 0, 0), glass);
        // There are two transparent boxes with one material, so they stay unmerged because of the
        // transparency and not for want of a partner.
        var clear2 = Box("clear2", new Vector3(12, 0, 0), glass);
        var apart = Box("no shadow", new Vector3(14, 0, 0), grey);
        apart.CastShadows = false;
        var hidden = Box("other layer", new Vector3(16, 0, 0), grey);
        hidden.SceneObject.Layer = 4;
        UntilStill();

        var batch = EntryOf(a).Batch!;
        // Both sides are sorted by name, so the test does not depend on the order of members
        // within a batch.
        Assert.Equal(new[] { a, b, c }.OrderBy(x => x.SceneObject.Name), batch.Members.Select(m => m.Renderer).OrderBy(x => x.SceneObject.Name));
        // Each box brings its own 24 vertices, four for each of six faces.
        Assert.Equal(3 * 24, batch.Mesh!.Vertices.Length);
        // An override, a material of its own, a transparent one (drawn back to front), a different shadow or layer setting: alone.
        foreach (var r in new[] { tinted, alone, clear, clear2, apart, hidden })
        {
            Assert.True(EntryOf(r).Still, r.SceneObject.Name);
            // These are still like the others; only the merge passes them by.
            Assert.False(EntryOf(r).Merged, r.SceneObject.Name);
        }
        Assert.Equal(1, cache.BatchCount);
        Assert.Single(cache.CasterBatches);
    }

    [Fact]
    public void A_member_that_goes_leaves_its_merged_mesh_and_the_old_one_is_released()
    {
        var grey = new Material(Color.Grey);
        var a = Box("a", Vector3.Zero, grey);
        var b = Box("b", new Vector3(2, 0, 0), grey);
        var c = Box("c", new Vector3(4, 0, 0), grey);
        UntilStill();
        // Taken before the change, since the batch holds another mesh afterwards.
        var old = EntryOf(a).Batch!.Mesh!;
        var shadows = cache.StillCastersVersion;

        c.Enabled = false;
        Update();
        // The remaining two were still and stay so, which is why they are merged again within the
        // same update and do not wait.
        Assert.Equal(2, EntryOf(a).Batch!.Members.Count);
        Assert.Equal(2 * 24, EntryOf(a).Batch!.Mesh!.Vertices.Length);
        Assert.Contains(old, released);
        Assert.NotEqual(shadows, cache.StillCastersVersion);

        // Two alone gain nothing from a merge of one.
        SceneObject.Destroy(b.SceneObject);
        // Destroy waits for the end of the frame, so without this tick the renderer would still be
        // registered in the next update.
        Engine.Tick(0);
        Update();
        Assert.False(EntryOf(a).Merged);
        Assert.Equal(0, cache.BatchCount);
    }

    [Fact]
    public void Overrides_count_as_they_stand_after_each_set_and_an_empty_block_is_none()
    {
        var grey = new Material(Color.Grey);
        var r = Box("a", Vector3.Zero, grey);
        Box("b", new Vector3(2, 0, 0), grey);
        var block = new PropertyBlock();
        block.SetColor(Material.ColorProperty, Color.Red);
        r.SetPropertyBlock(block);
        UntilStill();
        Assert.True(EntryOf(r).Overrides);
        Assert.False(EntryOf(r).Merged);

        // Cleared: seen the same frame, and once still it joins its material's merge.
        r.SetPropertyBlock(null);
        Update();
        Assert.False(EntryOf(r).Overrides);
        // The box was still when its override was cleared, so the doubled wait applies. The update
        // above saw the change and is not part of it.
        Update(2 * SceneCache.StillAfterFrames);
        Assert.True(EntryOf(r).Merged);

        // A block changed after it was handed over is the caller's: the renderer keeps its copy.
        r.SetPropertyBlock(new PropertyBlock());
        block.Clear();
        r.SetPropertyBlock(block);
        // The block was empty when handed over and gets its colour only now, so the renderer must
        // go on without an override, and stay still and merged.
        block.SetColor(Material.ColorProperty, Color.Blue);
        Update();
        Assert.False(EntryOf(r).Overrides);
        Assert.True(EntryOf(r).Merged);
        Assert.False(r.HasPropertyBlock);
    }

    [Fact]
    public void A_mesh_is_drawn_from_the_frame_its_index_array_holds_a_triangle_and_left_out_from_the_frame_it_holds_none()
    {
        // Two indices do not make a triangle, so there is nothing to draw yet.
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)], Indices = [0, 1] };
        var r = Box("a", Vector3.Zero, new Material(Color.Grey), mesh);
        Update();
        Assert.DoesNotContain(cache.Entries, e => e.Renderer == r);

        // Assigning a new index array is enough; no MarkChanged follows, here or when it is
        // emptied below.
        mesh.Indices = [0, 2, 1];
        Update();
        Assert.Contains(cache.Entries, e => e.Renderer == r);

        mesh.Indices = [];
        Update();
        Assert.DoesNotContain(cache.Entries, e => e.Renderer == r);
    }

    [Fact]
    public void A_change_to_a_still_renderer_that_casts_no_shadow_leaves_the_shadow_map_as_it_is()
    {
        var grey = new Material(Color.Grey);
        var r = Box("a", Vector3.Zero, grey);
        r.CastShadows = false;
        Box("b", new Vector3(2, 0, 0), grey);
        UntilStill();
        var shadows = cache.StillCastersVersion;
        // The move ends the renderer's stillness, but it was never in the still casters' map, so
        // that map remains right.
        r.Transform.Position += Vector3.UnitY;
        Update();
        Assert.Equal(shadows, cache.StillCastersVersion);
    }

    [Fact]
    public void Merged_vertices_lie_and_face_where_the_shader_would_put_them()
    {
        // Vertex colours are switched on, so the merge has to carry them over and fill them in for
        // the member that has none.
        var material = new Material(Color.Grey) { VertexColors = true };
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
            Normals = [Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.UnitZ, Vector3.UnitZ],
            Uvs = [new(0, 0), new(1, 0), new(0, 1)],
            Colors = [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1)],
            Indices = [0, 2, 1],
        };
        // This mesh has neither normals, uvs nor colours, to show what the merge puts in their
        // place.
        var plain = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)], Indices = [0, 2, 1] };
        var a = Box("a", new Vector3(5, 0, 0), material, mesh);
        // Squashed and turned: normals go through the inverse transpose, not the matrix itself.
        a.Transform.LocalScale = new Vector3(4, 1, 1);
        a.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var b = Box("b", new Vector3(0, 2, 0), material, plain);
        UntilStill();
        var batch = EntryOf(a).Batch!;
        var merged = batch.Mesh!;
        var order = batch.Members.Select(m => m.Renderer).ToList();
        // Where the first mesh's vertices begin depends on the order of members, which is not
        // assumed: they start at 0, or after the plain mesh's 3.
        var offset = order.IndexOf(a) == 0 ? 0 : plain.Vertices.Length;
        var world = a.Transform.LocalToWorld;
        Matrix4x4.Invert(world, out var inverse);
        for (var i = 0; i < 3; i++)
        {
            var p = merged.Vertices[offset + i];
            Assert.True(Vector3.Distance(Vector3.Transform(mesh.Vertices[i], world), p) < 1e-5f);
            // With x scaled by 4, the normal (1, 1, 0) must become (0.25, 1, 0) before the turn.
            // The edge (-1, 1, 0) becomes (-4, 1, 0), and their product is -1 + 1 = 0. The matrix
            // itself would give (4, 1, 0), which is no longer perpendicular.
            var n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], Matrix4x4.Transpose(inverse)));
            Assert.True(Vector3.Distance(n, merged.Normals[offset + i]) < 1e-5f);
            Assert.Equal(mesh.Colors[i], merged.Colors[offset + i]);
            Assert.Equal(mesh.Uvs[i], merged.Uvs[offset + i]);
        }
        // A face stays a face: the normal is still perpendicular to the moved edges.
        var e1 = merged.Vertices[offset + 1] - merged.Vertices[offset];
        // The edge runs along the mesh's x and this vertex's normal along its z, so they start out
        // perpendicular.
        Assert.True(MathF.Abs(Vector3.Dot(e1, merged.Normals[offset + 2])) < 1e-4f);
        // The member without colours drew without them: white; without normals it faced up.
        var other = offset == 0 ? 3 : 0;
        Assert.Equal(Vector4.One, merged.Colors[other]);
        Assert.Equal(Vector3.UnitY, merged.Normals[other]);
        // Each member's triangles, its indices moved past the members before it.
        var firstA = batch.FirstIndex[order.IndexOf(a)];
        // The mesh's indices 0, 2, 1 each moved by the offset, with their order, and so the
        // winding, kept.
        Assert.Equal(new[] { offset, offset + 2, offset + 1 }, merged.Indices[firstA..(firstA + 3)]);
        // The list has a closing entry with the total, two triangles of 3 indices, so a member's
        // range ends where the next entry begins, even for the last member.
        Assert.Equal(6, batch.FirstIndex[^1]);
    }

    [Fact]
    public void Members_past_the_vertex_limit_of_one_mesh_go_into_another()
    {
        var grey = new Material(Color.Grey);
        // Only the vertex count matters here, so the vertices are all left at zero.
        var big = new Mesh { Vertices = new Vector3[30000], Indices = [0, 1, 2] };
        var renderers = Enumerable.Range(0, 5).Select(i => Box("big" + i, new Vector3(i * 3, 0, 0), grey, big)).ToList();
        UntilStill();
        var batches = renderers.Select(r => EntryOf(r).Batch!).Distinct().ToList();
        // Two meshes of 30000 fit together and a third does not, so five split into 2, 2 and 1.
        // The last keeps a batch to itself.
        Assert.Equal(3, batches.Count);
        Assert.All(batches, b => Assert.True(b.Mesh!.Vertices.Length <= MeshMerge.MaxVertices));
        Assert.Equal(5, batches.Sum(b => b.Members.Count));
    }

    [Fact]
    public void A_renderer_that_comes_back_or_is_seen_by_another_cache_starts_over_there()
    {
        var grey = new Material(Color.Grey);
        var a = Box("a", Vector3.Zero, grey);
        Box("b", new Vector3(2, 0, 0), grey);
        UntilStill();
        Assert.True(EntryOf(a).Still);

        // A second window's cache sees the same renderers from its first frame; the first keeps its own.
        var other = new SceneCache(_ => { });
        other.Update(RenderRegistry.Renderers);
        // Stillness is counted per cache, so what the first one knows does not carry over, and the
        // new one's first look must not reset the first either.
        Assert.False(other.Entries.Single(e => e.Renderer == a).Still);
        Update();
        Assert.True(EntryOf(a).Still);
        Assert.True(EntryOf(a).Merged);

        // Gone for a frame, then back: a new renderer to the cache, not the still one it was.
        a.Enabled = false;
        // This update has to see the renderer missing; switching it off and on between two updates
        // would not show the cache any absence.
        Update();
        a.Enabled = true;
        Update();
        Assert.False(EntryOf(a).Still);
        Assert.False(EntryOf(a).Merged);

        // After a reset of the cache, the same.
        UntilStill();
        // The plain wait is enough because the renderer came back as a new one, without the
        // doubled wait that follows a change.
        Assert.True(EntryOf(a).Still);
        // Clear forgets entries and batches alike, so the next update meets both boxes for the
        // first time and has nothing to merge.
        cache.Clear();
        Update();
        Assert.False(EntryOf(a).Still);
        Assert.Equal(0, cache.BatchCount);
    }
}
