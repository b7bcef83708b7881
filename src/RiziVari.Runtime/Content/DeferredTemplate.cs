namespace RiziVari.Runtime.Content;

/// <summary>
/// Stands, hidden, for a template child that is built on first use rather than with its scene: when a
/// lookup that sees hidden objects may find what it looks for in it, or when asked for by name. The
/// copy takes the stand-in's place among its siblings and stays hidden until something shows it.
/// </summary>
public sealed class DeferredTemplate : Component
{
    public string template = "";

    /// <summary>Whether the template holds a component of that type (what a lookup for it would find).</summary>
    public bool MayHold(Type type)
    {
        foreach (var t in ContentDatabase.TemplateComponentTypes(template))
            if (type.IsAssignableFrom(t)) return true;
        return false;
    }

    /// <summary>Builds the copy in the stand-in's place and returns it; the stand-in is gone.</summary>
    public SceneObject Build()
    {
        var stand = SceneObject;
        if (stand.IsTemplate) throw new InvalidOperationException($"{stand.Name}: a template's deferred child is built in its copies, not in the template");
        var parent = stand.Transform.Parent ?? throw new InvalidOperationException($"{stand.Name}: a deferred child needs a parent");
        var index = stand.Transform.GetSiblingIndex();
        var built = TemplateCopier.Copy(ContentDatabase.LoadTemplate(template), parent, null, null, hidden: true);
        SceneObject.DestroyImmediate(stand);
        built.Transform.SetSiblingIndex(index);
        return built;
    }

    /// <summary>The stand-in child of that name, when one waits for first use; builds nothing.</summary>
    public static DeferredTemplate? FindChild(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).SceneObject is { deferred: { destroyed: false } d } o && o.Name == name) return d;
        return null;
    }

    /// <summary>The child of that name that waited for first use, built now; null when none waits.</summary>
    public static SceneObject? BuildChild(Transform parent, string name) => FindChild(parent, name)?.Build();

    /// <summary>The object itself, or what it stands for, built now, when a lookup for that type may find something in it.</summary>
    internal static SceneObject ForLookup(SceneObject o, Type type) =>
        o.deferred is { destroyed: false } d && !o.isTemplate && d.MayHold(type) ? d.Build() : o;
}
