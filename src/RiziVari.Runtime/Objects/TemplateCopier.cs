/*
 * Builds a second object tree from a template in separate passes, so that callbacks run only on a
 * finished copy. CloneTree first makes the objects and empty components and records each pair in a
 * TemplateCopyMap. CopyFields then fills the stored fields through CopyValue, which needs the
 * complete map to redirect references, and after that each component's CopiedFrom hook runs. Copy
 * finally places the tree under a parent or scene and wakes it, while CopyUnwoken stops before
 * placement. The type caches are shared by all copies and guarded by locks.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace RiziVari.Runtime.Objects;

/// <summary>
/// Deep copies of object trees. Stored fields (public or marked) are copied: references into the
/// template are remapped to the copies, assets stay shared, plain records and lists are copied
/// deeply. Other fields get the values a new component starts with.
/// </summary>
internal static class TemplateCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <param name="hidden">The copy starts inactive, so nothing in it wakes until it is shown.</param>
    public static SceneObject Copy(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation, bool hidden = false)
    {
        // Checked before anything is built, so a failed call leaves no half-made tree behind.
        if (template.destroyed) throw new InvalidOperationException($"Cannot copy destroyed object {template.Name}");
        var map = new TemplateCopyMap();
        // A parent decides the scene; without one, or when the parent has no scene, the active
        // scene is used.
        var scene = parent?.SceneObject.scene ?? SceneManager.ActiveScene;
        var root = CloneTree(template, null, scene, map);
        // The root has no scene or parent yet, so this only clears its own flag and fires no
        // callback; the refresh at the end then finds it inactive and wakes nothing.
        if (hidden) root.SetActive(false);
        if (position is not null) root.Transform.LocalPosition = position.Value;
        if (rotation is not null) root.Transform.LocalRotation = rotation.Value;
        // Fields wait until the whole tree is cloned, because a component may refer to an object
        // that is cloned after it. Transforms are left out: CloneTree has already copied their
        // pose, and their parent links must not be overwritten.
        foreach (var (from, to) in map.map)
            if (from is Component fc && to is Component tc && fc is not Transform) CopyFields(fc, tc, map);
        // A separate pass, so every hook sees all components of the copy with their fields filled,
        // whatever the map order.
        foreach (var (from, to) in map.map)
            if (from is Component fc && to is Component tc) tc.CopiedFrom(fc, map);

        if (parent is not null)
        {
            if (position is null && rotation is null) parent.AttachChildSilently(root.Transform);
            else
            {
                // The given pose is in world space.
                parent.AttachChildSilently(root.Transform);
                // Only now can a world pose be turned into local values, since the setters need
                // the parent link. A part left null keeps the template's local value.
                if (position is not null) root.Transform.Position = position.Value;
                if (rotation is not null) root.Transform.Rotation = rotation.Value;
            }
        }
        else scene?.AddRoot(root);
        // The scene must be set on the whole tree before the refresh below, because a root counts
        // as active only in a loaded scene. The refresh is what fires the first wake and enable
        // callbacks, so it comes last.
        SetSceneRecursive(root, scene);
        root.RefreshActiveInHierarchy();
        return root;
    }

    /// <summary>A copy that belongs to no scene and does not wake (content loading places and wakes it).</summary>
    public static SceneObject CopyUnwoken(SceneObject template, bool asTemplate)
    {
        var map = new TemplateCopyMap();
        var root = CloneTree(template, null, null, map);
        foreach (var (from, to) in map.map)
            if (from is Component fc && to is Component tc && fc is not Transform) CopyFields(fc, tc, map);
        foreach (var (from, to) in map.map)
            if (from is Component fc && to is Component tc) tc.CopiedFrom(fc, map);
        // Marked after the fields and hooks are done; from then on the tree never computes as
        // active in the hierarchy.
        if (asTemplate) MarkTemplate(root);
        return root;
    }

    private static void MarkTemplate(SceneObject o)
    {
        o.isTemplate = true;
        foreach (var c in o.Transform.Children) MarkTemplate(c.SceneObject);
    }

    private static void SetSceneRecursive(SceneObject o, Scene? scene)
    {
        o.scene = scene;
        foreach (var c in o.Transform.Children) SetSceneRecursive(c.SceneObject, scene);
    }

    private static SceneObject CloneTree(SceneObject src, Transform? parent, Scene? scene, TemplateCopyMap map)
    {
        // Made without a scene, so the copy joins no root list and stays inactive in the hierarchy
        // while it is being built.
        var copy = new SceneObject(src.Name, null, template: false)
        {
            Tag = src.Tag,
        };
        copy.Layer = src.Layer;
        if (!src.ActiveSelf) copy.SetActive(false);
        map.map[src] = copy;
        map.map[src.Transform] = copy.Transform;
        copy.Transform.CopyLocalFrom(src.Transform);
        foreach (var c in src.Components)
        {
            // The constructor has already given the copy its own transform, which is why it is
            // mapped by hand above.
            if (c is Transform || c.destroyed) continue;
            // Running the constructor gives the fields that are not stored their normal starting
            // values.
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AttachSilently(nc);
            map.map[c] = nc;
            // Enabled is carried over here because StoredFields stops before Behaviour and so does
            // not list that class's fields.
            if (c is Behaviour b && nc is Behaviour nb) nb.Enabled = b.Enabled;
        }
        parent?.AttachChildSilently(copy.Transform);
        foreach (var child in src.Transform.Children) CloneTree(child.SceneObject, copy.Transform, scene, map);
        return copy;
    }

    /// <summary>
    /// Both objects need the same type. They may also be the same boxed struct, which is then
    /// rewritten in place.
    /// </summary>
    internal static void CopyFields(object from, object to, TemplateCopyMap map)
    {
        foreach (var f in StoredFields(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map));
    }

    /// <summary>
    /// Returns the cached array itself, so callers must not change it. Fields come base class
    /// first, and the walk stops at Component and Behaviour, whose own fields are not copied.
    /// </summary>
    internal static FieldInfo[] StoredFields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var list = new List<FieldInfo>();
            // Each level is read with DeclaredOnly because reflection on a derived type does not
            // return the private fields of its base classes.
            foreach (var t in chain)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Read-only and constant fields are skipped, then those marked NonSerialized,
                    // even when public. A non-public field needs SerializeField to be copied.
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) list.Add(f);
                }
            cached = list.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }

    private static readonly Dictionary<Type, bool> ReferenceHolders = new();

    /// <summary>Whether a value type has stored fields that are references (directly or in nested values).</summary>
    private static bool HoldsReferences(Type type)
    {
        // The lock is released while the answer is worked out; two threads may both compute it,
        // but they store the same result.
        lock (ReferenceHolders)
            if (ReferenceHolders.TryGetValue(type, out var known)) return known;
        var holds = false;
        // A struct of three floats gives false, since each float is primitive; one with a stored
        // string or component field gives true, and so does a struct that nests it.
        if (!type.IsPrimitive && !type.IsEnum)
            foreach (var f in StoredFields(type))
                if (!f.FieldType.IsValueType || f.FieldType != type && HoldsReferences(f.FieldType))
                {
                    holds = true;
                    break;
                }
        lock (ReferenceHolders) ReferenceHolders[type] = holds;
        return holds;
    }

    /// <summary>
    /// The order of cases matters: scene references are remapped before the general object copy
    /// could duplicate them. Records and lists are not entered in the map, so two fields sharing
    /// one list end up with two separate lists.
    /// </summary>
    private static object? CopyValue(object? value, Type declared, TemplateCopyMap map)
    {
        if (value is null) return null;
        var type = value.GetType();
        // A reference to something inside the template becomes its copy; one that points outside
        // stays as it is.
        if (value is SceneObject or Component) return map.Remap(value);
        if (type.IsPrimitive || type.IsEnum || value is string || value is Asset || value is Delegate) return value;
        if (type.IsValueType)
        {
            // Boxed values are copies already; a record value that holds references gets them remapped in its box.
            if (!HoldsReferences(type)) return value;
            // SetValue on a boxed struct changes the box, so source and target can be the same
            // object here; the caller then stores the box in its field or element.
            CopyFields(value, value, map);
            return value;
        }
        if (value is Array arr)
        {
            var et = type.GetElementType()!;
            var na = Array.CreateInstance(et, arr.Length);
            for (var i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), et, map), i);
            return na;
        }
        if (value is IList list && type.IsGenericType)
        {
            var et = type.GetGenericArguments()[0];
            var nl = (IList)Activator.CreateInstance(type)!;
            // Elements go through CopyValue too, so a list of components from the template becomes
            // a list of their copies.
            foreach (var item in list) nl.Add(CopyValue(item, et, map));
            return nl;
        }
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            return value; // not a plain record: shared, like any other runtime object
        var copy = Activator.CreateInstance(type, nonPublic: true)!;
        CopyFields(value, copy, map);
        return copy;
    }
}
