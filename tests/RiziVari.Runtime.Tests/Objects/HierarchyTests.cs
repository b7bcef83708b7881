/*
 * Checks the scene object tree: parenting, component lookups, copying, notifications and survival
 * across scene loads. Each test builds a small tree of objects, attaches the private behaviours
 * declared here and reads the effects back. Those behaviours serve as probes: one carries each
 * kind of field a copy must handle, one handles nothing, and one counts its wake-ups.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Objects;

public class HierarchyTests : RuntimeTest
{
    /// <summary>
    /// The fields cover a plain value, references to an object and to a component, and a mutable
    /// list, because copying treats them differently.
    /// </summary>
    private class Marker : Behaviour
    {
        public int value;
        public SceneObject? target;
        public Marker? peer;
        public List<int> numbers = new();
        public readonly List<string> notes = new();

        /// <summary>
        /// The notification test reaches this method and Hit by name through strings, so renaming
        /// either one means changing those strings.
        /// </summary>
        public void Ping() => notes.Add("ping");

        public void Hit(string what) => notes.Add("hit " + what);
    }

    private class Silent : Behaviour
    {
    }

    [Fact]
    public void Empty_tag_never_compares_equal_and_layers_map_names()
    {
        var o = new SceneObject("o");
        // An object without an assigned tag must not match an empty or null query, or untagged
        // objects would all seem to share a tag.
        Assert.False(o.CompareTag(""));
        Assert.False(o.CompareTag(null));
        o.Tag = "Player";
        Assert.True(o.CompareTag("Player"));
        Layers.Define(8, "Green");
        Assert.Equal(8, Layers.NameToLayer("Green"));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        // Indexes start at 0, so 32 is one past the last of 32 layers.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
    }

    [Fact]
    public void Reparenting_keeps_or_resets_world_placement()
    {
        var parent = new SceneObject("parent");
        // The parent is moved, turned and scaled, so an error in any one of the three shows up in
        // the child positions below.
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        child.Transform.Position = new Vector3(1, 2, 3);

        // By default the world placement is kept, so the local values are recalculated: under a
        // parent scaled by 2, a world scale of 1 becomes a local 0.5.
        child.Transform.SetParent(parent.Transform);
        AssertNear(new Vector3(1, 2, 3), child.Transform.Position);
        AssertNear(Vector3.One * 0.5f, child.Transform.LocalScale);

        var other = new SceneObject("other");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // +z rotated 90 degrees about y points along +x, scaled by 2.
        AssertNear(new Vector3(12, 0, 0), other.Transform.Position);
        Assert.Equal(1, other.Transform.GetSiblingIndex());
        other.Transform.SetAsFirstSibling();
        Assert.Same(other.Transform, parent.Transform.GetChild(0));
        // A null parent makes the child a root of the active scene again, and its world position
        // stays put.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(1, 2, 3), child.Transform.Position);
        Assert.Contains(child, SceneManager.ActiveScene.Roots);
    }

    [Fact]
    public void Forward_follows_rotation_and_look_rotation_points_z_at_target()
    {
        var o = new SceneObject("o");
        o.Transform.LookAt(new Vector3(5, 0, 0));
        AssertNear(Vector3.UnitX, o.Transform.Forward);
        AssertNear(Vector3.UnitY, o.Transform.Up);
        // The assigned vector has length 3; only its direction counts.
        o.Transform.Forward = new Vector3(0, 0, -3);
        AssertNear(-Vector3.UnitZ, o.Transform.Forward);
    }

    [Fact]
    public void Lookups_search_children_and_parents_and_skip_inactive_unless_asked()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(a.Transform);
        var m = b.AddComponent<Marker>();
        Assert.Same(m, root.GetComponentInChildren<Marker>());
        // The upward search begins at the object itself, so b finds its own marker.
        Assert.Same(m, b.GetComponentInParent<Marker>());
        var top = root.AddComponent<Silent>();
        Assert.Same(top, b.GetComponentInParent<Silent>());
        // Only a is switched off, yet the marker on b is skipped as well, because activity depends
        // on the ancestors too.
        a.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(m, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Marker>());
    }

    [Fact]
    public void The_list_form_of_a_children_lookup_matches_the_array_and_allocates_nothing_once_the_list_is_big_enough()
    {
        var root = new SceneObject("root");
        root.AddComponent<Marker>();
        var parent = root.Transform;
        for (var i = 0; i < 6; i++)
        {
            var o = new SceneObject("child" + i);
            o.Transform.SetParent(parent);
            o.AddComponent<Marker>();
            // Even-numbered children become the next parent, giving a tree several levels deep
            // with side branches. A traversal that lost its order or its place would differ from
            // the array form.
            if (i % 2 == 0) parent = o.Transform;
        }
        // The first child holds all the others, so switching it off leaves only the root's marker
        // visible to an active-only lookup.
        root.Transform.GetChild(0).SceneObject.SetActive(false);
        // The list starts with an entry so that a lookup which appended without clearing would be
        // caught.
        var list = new List<Marker> { root.GetComponent<Marker>()! };
        foreach (var inactive in new[] { false, true })
        {
            root.GetComponentsInChildren(list, inactive);
            Assert.Equal(root.GetComponentsInChildren<Marker>(inactive), list);
        }
        // One marker on the root plus six on the children.
        Assert.Equal(7, list.Count);

        // Asked every frame by the follow camera: no garbage, through the object or one of its components.
        var marker = root.GetComponent<Marker>()!;
        // This call runs before the measurement so that growing the list and any first-call cost
        // are not counted.
        marker.GetComponentsInChildren(list, true);
        // The counter covers this thread alone, so allocations on other threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            root.GetComponentsInChildren(list, true);
            marker.GetComponentsInChildren(list);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last call left out the flag, so the default applies: inactive objects are skipped
        // and only the root's marker remains.
        Assert.Single(list);
    }

    /// <summary>
    /// As a struct it is stored inside its owner, so a copy must look within the value to find the
    /// reference and write the changed value back.
    /// </summary>
    private struct Link
    {
        public SceneObject? target;
        public float weight;
    }

    private class Linker : Behaviour
    {
        public Link link;
    }

    [Fact]
    public void A_copy_remaps_references_held_in_a_value_field()
    {
        var t = new SceneObject("fence");
        var child = new SceneObject("spline");
        child.Transform.SetParent(t.Transform);
        var l = t.AddComponent<Linker>();
        l.link = new Link { target = child, weight = 2 };

        var copy = SceneObject.Instantiate(t).GetComponent<Linker>()!;
        // A reference into the copied tree must lead to the matching object in the copy, while the
        // plain number comes across unchanged.
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copy.link.target);
        Assert.Equal(2, copy.link.weight);
        Assert.Same(child, l.link.target);
    }

    [Fact]
    public void Copy_of_a_template_is_deep_and_remaps_inner_references()
    {
        var t = new SceneObject("ball");
        var child = new SceneObject("roll");
        child.Transform.SetParent(t.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        // This object is not part of the copied tree, so the copy must go on pointing at it and
        // not at a duplicate.
        var outside = new SceneObject("outside");
        var m = t.AddComponent<Marker>();
        var cm = child.AddComponent<Marker>();
        m.value = 7;
        m.target = child;
        m.peer = cm;
        m.numbers.Add(1);
        cm.target = outside;

        var copy = SceneObject.Instantiate(t);
        var mc = copy.GetComponent<Marker>()!;
        Assert.Equal(7, mc.value);
        Assert.NotSame(child, mc.target);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, mc.target);
        Assert.Same(copy.Transform.GetChild(0).SceneObject.GetComponent<Marker>(), mc.peer);
        Assert.Same(outside, mc.peer!.target);
        // Adding to the copy's list shows that the list was duplicated; a shared one would show
        // the 2 in the template as well.
        mc.numbers.Add(2);
        Assert.Equal(new[] { 1 }, m.numbers);
        Assert.Equal(new Vector3(0, 1, 0), copy.Transform.GetChild(0).LocalPosition);
    }

    [Fact]
    public void Copy_of_an_inactive_template_stays_inactive_until_activated()
    {
        var t = new SceneObject("t");
        t.SetActive(false);
        t.AddComponent<Counter>();
        // The count is static and shared by template and copy, so it is cleared here to count only
        // what happens from the copying onward.
        Counter.wakes = 0;
        var copy = SceneObject.Instantiate(t);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, Counter.wakes);
        // Awake is held back until the object first becomes active, and then runs once.
        copy.SetActive(true);
        Assert.Equal(1, Counter.wakes);
    }

    private class Counter : Behaviour
    {
        public static int wakes;

        protected override void Awake() => wakes++;
    }

    [Fact]
    public void Notifications_reach_components_that_handle_them_and_skip_the_rest()
    {
        var o = new SceneObject("o");
        o.AddComponent<Silent>();
        var m = o.AddComponent<Marker>();
        // The handler is looked up by name on each component; Silent has none and is passed over,
        // and a name that nobody handles raises no error.
        o.SendNotification("Ping");
        o.SendNotification("Hit", "wall");
        o.SendNotification("Nobody");
        Assert.Equal(new[] { "ping", "hit wall" }, m.notes);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_scene_load()
    {
        // The builder is set before loading and adds nothing, so the new scene has no contents of
        // its own.
        SceneManager.SceneBuilder = (name, scene) => { };
        var kept = new SceneObject("kept");
        kept.KeepAcrossSceneLoads();
        var lost = new SceneObject("lost");
        var events = new List<string>();
        // The event must report the old scene first and then the new one, once per load; the scene
        // active at the start is called Untitled.
        SceneManager.ActiveSceneChanged += (from, to) => events.Add($"{from?.Name}->{to.Name}");
        SceneManager.LoadScene("Next");
        Assert.True(kept.IsAlive);
        Assert.False(lost.IsAlive);
        Assert.True(SceneManager.IsSceneLoaded("Next"));
        Assert.Equal(new[] { "Untitled->Next" }, events);
        Assert.NotNull(SceneObject.Find("kept"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The limit applies to the squared distance, so 1e-8 allows points to be 1e-4 apart.
        Assert.True(Vector3.DistanceSquared(expected, actual) < 1e-8f, $"expected {expected}, got {actual}");
    }
}
