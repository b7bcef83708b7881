namespace RiziVari.Runtime.Objects;

/// <summary>
/// Loaded scenes. Loading a scene replaces the others (objects kept across loads stay); the old
/// scene's disable and destroy callbacks run before the new scene's wake and enable.
/// </summary>
public static class SceneManager
{
    private static readonly List<Scene> Loaded = new();
    private static Scene persistent = NewPersistent();
    private static Scene? active;

    /// <summary>Builds a scene's objects from content; set by the content system.</summary>
    public static Action<string, Scene>? SceneBuilder { get; set; }

    /// <summary>Raised with the old and the new active scene.</summary>
    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>Raised after a scene finished loading and its objects woke.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>The active scene; an empty one is made on first use so objects always have a home.</summary>
    public static Scene ActiveScene
    {
        get
        {
            if (active is null)
            {
                active = new Scene("Untitled") { IsLoaded = true, LoadTime = Time.GameTime };
                Loaded.Add(active);
            }
            return active;
        }
    }

    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    internal static IEnumerable<Scene> LoadedScenesWithPersistent()
    {
        foreach (var s in Loaded.ToArray()) yield return s;
        yield return persistent;
    }

    public static bool IsSceneLoaded(string name)
    {
        foreach (var s in Loaded)
            if (s.Name == name && s.IsLoaded) return true;
        return false;
    }

    public static Scene? GetScene(string name)
    {
        foreach (var s in Loaded)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Unloads every scene and loads this one as the active scene.</summary>
    public static Scene LoadScene(string name)
    {
        var builder = SceneBuilder ?? throw new InvalidOperationException("No scene builder: content is not set up");
        var old = active;
        foreach (var s in Loaded.ToArray()) Unload(s);
        Loaded.Clear();
        var scene = Build(name, builder);
        active = scene;
        ActiveSceneChanged?.Invoke(old, scene);
        Wake(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Loads a scene beside the loaded ones; the active scene stays.</summary>
    public static Scene LoadSceneAdditive(string name)
    {
        var builder = SceneBuilder ?? throw new InvalidOperationException("No scene builder: content is not set up");
        var scene = Build(name, builder);
        if (active is null)
        {
            active = scene;
            ActiveSceneChanged?.Invoke(null, scene);
        }
        Wake(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Makes an empty scene and makes it active (tests and generated content).</summary>
    public static Scene CreateScene(string name, bool makeActive = true)
    {
        var scene = new Scene(name) { IsLoaded = true, LoadTime = Time.GameTime };
        Loaded.Add(scene);
        if (makeActive)
        {
            var old = active;
            active = scene;
            ActiveSceneChanged?.Invoke(old, scene);
        }
        return scene;
    }

    public static void UnloadScene(string name)
    {
        var s = GetScene(name);
        if (s is null) return;
        Unload(s);
        Loaded.Remove(s);
        if (active == s)
        {
            active = Loaded.Count > 0 ? Loaded[0] : null;
            if (active is not null) ActiveSceneChanged?.Invoke(s, active);
        }
    }

    public static void SetActiveScene(Scene scene)
    {
        if (!Loaded.Contains(scene)) throw new InvalidOperationException($"Scene {scene.Name} is not loaded");
        var old = active;
        active = scene;
        if (old != scene) ActiveSceneChanged?.Invoke(old, scene);
    }

    private static Scene Build(string name, Action<string, Scene> builder)
    {
        var scene = new Scene(name);
        builder(name, scene); // objects are attached silently; the scene is not loaded yet so nothing wakes
        Loaded.Add(scene);
        return scene;
    }

    private static void Wake(Scene scene)
    {
        scene.IsLoaded = true;
        scene.LoadTime = Time.GameTime;
        foreach (var root in scene.RootsSnapshot()) root.RefreshActiveInHierarchy();
    }

    private static void Unload(Scene s)
    {
        foreach (var root in s.RootsSnapshot()) root.DestroyNow();
        s.IsLoaded = false;
    }

    internal static void MoveToPersistent(SceneObject root)
    {
        if (root.scene == persistent) return;
        root.scene?.RemoveRoot(root);
        root.scene = persistent;
        persistent.AddRoot(root);
        foreach (var c in root.Transform.Children) SetScene(c.SceneObject, persistent);
        root.RefreshActiveInHierarchy();
    }

    private static void SetScene(SceneObject o, Scene s)
    {
        o.scene = s;
        foreach (var c in o.Transform.Children) SetScene(c.SceneObject, s);
    }

    public static Scene PersistentScene => persistent;

    private static Scene NewPersistent() => new("KeptAcrossLoads") { IsLoaded = true };

    internal static void Reset()
    {
        Loaded.Clear();
        persistent = NewPersistent();
        active = null;
        ActiveSceneChanged = null;
        SceneLoaded = null;
    }
}
