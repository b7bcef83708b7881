namespace RiziVari.Runtime.Objects;

/// <summary>Something attached to a scene object. Behaviours add the lifecycle callbacks.</summary>
public abstract class Component
{
    internal SceneObject? owner;
    internal bool destroyed;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !destroyed && owner is { IsAlive: true };

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string? tag) => owner is not null && owner.CompareTag(tag);

    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => owner?.GetComponents<T>() ?? [];

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        owner?.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false, bool buildDeferred = true) where T : class =>
        owner?.GetComponentsInChildren<T>(includeInactive, buildDeferred) ?? [];

    /// <summary>As the array form, into the caller's list (cleared first).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (owner is null) results.Clear();
        else owner.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        owner?.GetComponentInParent<T>(includeInactive);

    /// <summary>Called when the component is attached, before any lifecycle callback.</summary>
    internal virtual void Attached()
    {
    }

    /// <summary>Called when the component is removed for good (end-of-frame or immediate destroy).</summary>
    internal virtual void Detached()
    {
    }

    /// <summary>Called when the active-in-hierarchy state of the owner changes.</summary>
    internal virtual void HierarchyActiveChanged(bool active)
    {
    }

    /// <summary>Copies fields from the template component during a template copy; remap references through the map.</summary>
    internal virtual void CopiedFrom(Component template, TemplateCopyMap map)
    {
    }

    /// <summary>Sets a field the UI lays out from; a new value has the element's canvas laid out again.</summary>
    private protected void SetLayoutField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        owner?.UiChanged();
    }

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}

public static class LivenessExtensions
{
    /// <summary>True when the object is not null and not destroyed.</summary>
    public static bool Exists(this SceneObject? obj) => obj is { IsAlive: true };

    /// <summary>True when the component is not null and neither it nor its object is destroyed.</summary>
    public static bool Exists(this Component? component) => component is { IsAlive: true };
}
