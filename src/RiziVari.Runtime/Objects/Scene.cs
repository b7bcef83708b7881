namespace RiziVari.Runtime.Objects;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>Seconds of game time when the scene finished loading.</summary>
    public double LoadTime { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    internal SceneObject[] RootsSnapshot() => roots.ToArray();

    public override string ToString() => Name;
}
