using System.Reflection;

namespace RiziVari.Runtime.Objects;

/// <summary>
/// An object of a scene: name, tag, layer, active flag, a transform and components.
/// Template objects (copied with <see cref="Instantiate(SceneObject, Transform?)"/>) never run callbacks.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private int layer;
    internal Scene? scene;
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool isTemplate;

    /// <summary>Set on the stand-in of a child built on first use.</summary>
    internal Content.DeferredTemplate? deferred;
    /// <summary>The object's UI rectangle and canvas, kept here because the UI looks them up on every change.</summary>
    internal UiRect? uiRect;
    internal Canvas? canvas;

    /// <summary>Makes a new active object at the root of the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, SceneManager.ActiveScene, template: false)
    {
    }

    internal SceneObject(string name, Scene? scene, bool template)
    {
        Name = name;
        isTemplate = template;
        Transform = new Transform();
        Transform.owner = this;
        components.Add(Transform);
        this.scene = scene;
        if (scene is not null && !template) scene.AddRoot(this);
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    public string Name { get; set; }

    /// <summary>Tag text; empty means untagged.</summary>
    public string Tag { get; set; } = "";

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0-31");
            if (layer == value) return;
            layer = value;
            LayerChanges++;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Counts the layer changes of every object, so a caller can tell that no layer changed at all.</summary>
    internal static long LayerChanges;

    /// <summary>Raised when any object's layer changes (the physics layer watches it).</summary>
    public static event Action<SceneObject>? LayerChanged;

    /// <summary>Raised once when this object is destroyed, after its components' destroy callbacks.</summary>
    public event Action<SceneObject>? Destroyed;

    public Transform Transform { get; }

    public Scene? Scene => scene;

    public bool IsAlive => !destroyed;

    public bool IsTemplate => isTemplate;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>An empty tag never compares equal, not even to another empty tag.</summary>
    public bool CompareTag(string? tag) => !string.IsNullOrEmpty(tag) && Tag == tag;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (isTemplate || !activeSelf || destroyed) return false;
        var parent = Transform.Parent;
        if (parent is not null) return parent.SceneObject.activeInHierarchy;
        return scene is { IsLoaded: true };
    }

    /// <summary>Recomputes the active-in-hierarchy state down the tree and fires enable/disable callbacks.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var now = ComputeActiveInHierarchy();
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        UiShownOrHidden();
        if (now)
        {
            // Parents wake before children; components in attachment order.
            foreach (var c in components.ToArray()) if (!c.destroyed) c.HierarchyActiveChanged(true);
            foreach (var child in Transform.ChildrenSnapshot()) child.SceneObject.RefreshActiveInHierarchy();
        }
        else
        {
            foreach (var child in Transform.ChildrenSnapshot()) child.SceneObject.RefreshActiveInHierarchy();
            foreach (var c in components.ToArray()) if (!c.destroyed) c.HierarchyActiveChanged(false);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachNew(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.FullName} is not a component type that can be added", nameof(type));
        return AttachNew((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    private Component AttachNew(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object {Name}");
        c.owner = this;
        components.Add(c);
        Remember(c);
        c.Attached();
        UiChanged();
        return c;
    }

    /// <summary>Attaches a component without running callbacks (content loading wakes the tree afterwards).</summary>
    internal void AttachSilently(Component c)
    {
        c.owner = this;
        components.Add(c);
        Remember(c);
    }

    private void Remember(Component c)
    {
        if (c is UiRect r) uiRect ??= r;
        else if (c is Canvas cv) canvas ??= cv;
        else if (c is Content.DeferredTemplate d) deferred ??= d;
    }

    private void Forget(Component c)
    {
        if (c == uiRect) uiRect = null;
        if (c == canvas) canvas = null;
    }

    /// <summary>Tells the UI that this element changed, so its canvas is laid out again (a hidden one lays out nothing).</summary>
    internal void UiChanged()
    {
        if (uiRect is not null && activeInHierarchy) UiSystem.Changed(this);
    }

    /// <summary>Tells the UI that this element came or went.</summary>
    internal void UiShownOrHidden()
    {
        if (uiRect is not null) UiSystem.Changed(this);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds the live components of type T to the list, in order.</summary>
    internal void CollectComponents<T>(List<object> list) where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T) list.Add(c);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>This object first, then descendants depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        if (!includeInactive && isTemplate && !activeSelf) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = includeInactive ? Content.DeferredTemplate.ForLookup(children[i].SceneObject, typeof(T)) : children[i].SceneObject;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && (!activeSelf || (!isTemplate && !activeInHierarchy))) return null;
        var own = GetComponent(type);
        if (own is not null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = includeInactive ? Content.DeferredTemplate.ForLookup(children[i].SceneObject, type) : children[i].SceneObject;
            var found = child.GetComponentInChildren(type, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// This object's and its descendants' components of that type. Looking at hidden ones too builds the
    /// children waiting for first use that may hold one, unless <paramref name="buildDeferred"/> is false.
    /// </summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false, bool buildDeferred = true) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive, buildDeferred);
        return list.ToArray();
    }

    /// <summary>As the array form, into the caller's list (cleared first), so code that asks every frame allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive, bool buildDeferred = true) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        if (!includeInactive && !isTemplate && !activeInHierarchy) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        // Indexed: a foreach over the read-only list would box its enumerator at every object.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = includeInactive && buildDeferred ? Content.DeferredTemplate.ForLookup(children[i].SceneObject, typeof(T)) : children[i].SceneObject;
            child.CollectInChildren(list, includeInactive, buildDeferred);
        }
    }

    /// <summary>This object first, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.activeInHierarchy && !o.isTemplate) continue;
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Calls the method of that name (no parameters, or one taking the argument) on every component of
    /// this object that has one; components without it are skipped.
    /// </summary>
    public void SendNotification(string methodName, object? argument = null)
    {
        foreach (var c in components.ToArray())
        {
            if (c.destroyed) continue;
            var m = NotificationTable.Find(c.GetType(), methodName, argument);
            if (m is null) continue;
            var parameters = m.GetParameters();
            m.Invoke(c, parameters.Length == 0 ? null : [argument]);
        }
    }

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (Transform.Parent is not null) Transform.Root.SceneObject.KeepAcrossSceneLoads();
        else SceneManager.MoveToPersistent(this);
    }

    internal void RemoveComponentImmediate(Component c)
    {
        if (c.destroyed) return;
        c.Detached();
        c.destroyed = true;
        components.Remove(c);
        UiChanged();
        Forget(c);
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        // Children go first, so a child's destroy callback still sees its parent.
        foreach (var child in Transform.ChildrenSnapshot()) child.SceneObject.DestroyNow();
        var wasActive = activeInHierarchy;
        activeInHierarchy = false;
        foreach (var c in components.ToArray())
        {
            if (c.destroyed) continue;
            if (wasActive) c.HierarchyActiveChanged(false);
            c.Detached();
            c.destroyed = true;
        }
        if (wasActive) UiShownOrHidden();
        destroyed = true;
        Transform.DetachFromParentForDestroy();
        scene?.RemoveRoot(this);
        var handlers = Destroyed;
        Destroyed = null;
        handlers?.Invoke(this);
    }

    public override string ToString() => Name;

    // ----- static operations -----

    /// <summary>Destroys the object at the end of the frame (or after a delay in scaled seconds).</summary>
    public static void Destroy(SceneObject? obj, double delaySeconds = 0)
    {
        if (obj is null || obj.destroyed) return;
        Engine.QueueDestroy(obj, delaySeconds);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.destroyed) return;
        if (component is Transform) throw new InvalidOperationException("A transform cannot be removed from its object");
        Engine.QueueDestroy(component);
    }

    public static void DestroyImmediate(SceneObject? obj) => obj?.DestroyNow();

    public static void DestroyImmediate(Component? component)
    {
        if (component is null || component.destroyed || component.owner is null) return;
        if (component is Transform) throw new InvalidOperationException("A transform cannot be removed from its object");
        component.owner.RemoveComponentImmediate(component);
    }

    /// <summary>Deep copy of an object tree. The copy is placed in the active scene (or under the parent).</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        TemplateCopier.Copy(template, parent, null, null);

    public static SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        TemplateCopier.Copy(template, parent, position, rotation);

    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(component.SceneObject, parent);
        var index = component.SceneObject.components.IndexOf(component);
        return (T)copy.components[index];
    }

    /// <summary>Every live object in loaded scenes with this component (active ones unless asked).</summary>
    public static T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in SceneManager.LoadedScenesWithPersistent())
            foreach (var root in s.Roots) root.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var all = FindAll<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    public static SceneObject? Find(string name)
    {
        foreach (var s in SceneManager.LoadedScenesWithPersistent())
            foreach (var root in s.Roots)
            {
                var found = FindByName(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.activeInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var child in o.Transform.Children)
        {
            var f = FindByName(child.SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static class NotificationTable
    {
        private static readonly Dictionary<(Type, string), MethodInfo?> Table = new();

        public static MethodInfo? Find(Type type, string name, object? argument)
        {
            lock (Table)
            {
                if (!Table.TryGetValue((type, name), out var m))
                {
                    m = null;
                    for (var t = type; t is not null && m is null; t = t.BaseType)
                        foreach (var candidate in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                            if (candidate.Name == name && candidate.GetParameters().Length <= 1) { m = candidate; break; }
                    Table[(type, name)] = m;
                }
                if (m is null) return null;
                var ps = m.GetParameters();
                if (ps.Length == 1 && argument is not null && !ps[0].ParameterType.IsInstanceOfType(argument)) return null;
                return m;
            }
        }
    }
}
