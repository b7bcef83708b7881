/*
 * Turns content names into files and files into live objects. A name becomes a path under Root,
 * then goes to SceneLoader for scenes and templates or to ReadAsset for assets, which picks the
 * class from "$type" and fills its fields through a ContentResolver. The resolver calls back into
 * LoadAsset and LoadTemplate for the names it meets, so loading is recursive. Templates, peeked
 * template facts and assets are cached by bare name, each cache under its own lock, and setting
 * Root empties them.
 */
using System.Text.Json;

namespace RiziVari.Runtime.Content;

/// <summary>
/// Scenes, templates and definition assets stored as JSON under the content folder:
/// scenes/NAME.json, templates/NAME.json, assets/**/NAME.json. Loaded by name and cached
/// (templates and assets are shared; scenes are built fresh each load).
/// </summary>
public static class ContentDatabase
{
    /// <summary>
    /// Null until Root is first read or set. The answer of FindRoot is then kept, so changing the
    /// environment variable later has no effect.
    /// </summary>
    private static string? root;
    private static readonly Dictionary<string, SceneObject> Templates = new();
    private static readonly Dictionary<string, Asset> Assets = new();
    private static readonly Dictionary<string, (string RootName, Type[] Types)> Peeks = new();
    /// <summary>
    /// Bare file name to full path for the files under assets/, guarded by the Assets lock. Null
    /// means not scanned yet; a file added after the scan is not found until Clear.
    /// </summary>
    private static Dictionary<string, string>? assetFiles;

    /// <summary>The content folder: set explicitly, or RIZIVARI_CONTENT, or the nearest "content" folder above the app.</summary>
    public static string Root
    {
        get => root ??= FindRoot();
        set
        {
            // The caches are keyed by name alone, so entries from the former folder would
            // otherwise answer for the same names in the new one.
            root = Path.GetFullPath(value);
            Clear();
        }
    }

    /// <summary>Builds a procedural mesh from its description in content (set by the rendering layer).</summary>
    public static Func<JsonElement, string, Rendering.Mesh>? MeshFactory { get; set; }

    /// <summary>Installs the loader as the scene builder of the scene manager.</summary>
    public static void Install() => SceneManager.SceneBuilder = (name, scene) => SceneLoader.Build(ScenePath(name), scene);

    public static string ScenePath(string name) => Path.Combine(Root, "scenes", name + ".json");

    public static bool SceneExists(string name) => File.Exists(ScenePath(name));

    public static string TemplatePath(string name) => Path.Combine(Root, "templates", name + ".json");

    /// <summary>The template's root object (inactive in no scene); copy it with SceneObject.Instantiate.</summary>
    public static SceneObject LoadTemplate(string name)
    {
        lock (Templates)
        {
            // A cached template that has been destroyed counts as missing and is built again from
            // its file.
            if (Templates.TryGetValue(name, out var t) && t.IsAlive) return t;
        }
        var path = TemplatePath(name);
        if (!File.Exists(path)) throw new ContentException(path, name, "no such template");
        // Building runs outside the lock, which covers just the lookup and the store. A template
        // that places others comes back into LoadTemplate from here, so inner templates are cached
        // before the outer one.
        var built = SceneLoader.BuildTemplate(path);
        lock (Templates) Templates[name] = built;
        return built;
    }

    /// <summary>
    /// What a template file holds without building it: its root's name and the component types in it
    /// and in the templates it places as children. Read once per template.
    /// </summary>
    internal static (string RootName, Type[] Types) PeekTemplate(string name)
    {
        lock (Peeks)
            if (Peeks.TryGetValue(name, out var known)) return known;
        var path = TemplatePath(name);
        var objects = SceneLoader.ReadObjects(path);
        if (objects.Count != 1) throw new ContentException(path, "objects", "a template has exactly one root object");
        var types = new HashSet<Type>();
        // The seen set starts with this template's own name, so placing itself directly adds
        // nothing.
        CollectTypes(objects[0], types, [name]);
        var peek = (objects[0].TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : name, types.ToArray());
        lock (Peeks) Peeks[name] = peek;
        return peek;
    }

    internal static Type[] TemplateComponentTypes(string name) => PeekTemplate(name).Types;

    /// <summary>
    /// Adds to types what this node and its descendants would bring in. A type name that is unknown
    /// or ambiguous is passed over here, since BuildObject reports it when the file is really
    /// built.
    /// </summary>
    private static void CollectTypes(JsonElement node, HashSet<Type> types, HashSet<string> seen)
    {
        if (node.ValueKind != JsonValueKind.Object) return;
        // Add returns false for a template already met in this walk, so three children placing the
        // same template lead to one PeekTemplate call.
        if (node.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String && seen.Add(t.GetString()!))
            foreach (var type in PeekTemplate(t.GetString()!).Types) types.Add(type);
        if (node.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
            foreach (var c in comps.EnumerateArray())
                if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("$type", out var tn) && tn.ValueKind == JsonValueKind.String
                    && ComponentTypes.Find(tn.GetString()!) is { } type)
                    types.Add(type);
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray()) CollectTypes(child, types, seen);
    }

    public static T LoadAsset<T>(string name) where T : Asset => (T)LoadAsset(typeof(T), name);

    public static Asset LoadAsset(Type type, string name)
    {
        lock (Assets)
        {
            if (Assets.TryGetValue(name, out var cached))
            {
                // The key is the name without the type, so a hit may be of another class than the
                // caller wants. Throwing here names both types, where the cast in the generic
                // overload would not.
                if (!type.IsInstanceOfType(cached)) throw new ContentException(AssetPath(name) ?? name, name, $"is a {cached.GetType().Name}, not a {type.Name}");
                return cached;
            }
        }
        var path = AssetPath(name) ?? throw new ContentException(Path.Combine(Root, "assets"), name, "no such asset");
        var asset = ReadAsset(path, name);
        // Checked before the store, so a request for the wrong type leaves nothing in the cache.
        if (!type.IsInstanceOfType(asset)) throw new ContentException(path, name, $"is a {asset.GetType().Name}, not a {type.Name}");
        lock (Assets) Assets[name] = asset;
        return asset;
    }

    public static bool AssetExists(string name) => AssetPath(name) is not null;

    /// <summary>Every asset of that type in a folder under assets/ (for example "SharedParticles"), by name order.</summary>
    public static List<T> LoadAll<T>(string folder) where T : Asset
    {
        var dir = Path.Combine(Root, "assets", folder);
        var list = new List<T>();
        if (!Directory.Exists(dir)) return list;
        // GetFiles promises no order; the ordinal sort of full paths makes the list the same on
        // each machine and culture.
        foreach (var file in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            // Asked for as a plain Asset so that files of other types in the folder load without
            // error and are filtered out below. One malformed file still fails the whole call.
            var a = LoadAsset(typeof(Asset), Path.GetFileNameWithoutExtension(file));
            if (a is T t) list.Add(t);
        }
        return list;
    }

    private static string? AssetPath(string name)
    {
        lock (Assets)
        {
            if (assetFiles is null)
            {
                assetFiles = new Dictionary<string, string>();
                var dir = Path.Combine(Root, "assets");
                // The first path in ordinal order wins a shared name: with assets/a/Glow.json and
                // assets/b/Glow.json, "Glow" means the one under a.
                if (Directory.Exists(dir))
                    foreach (var f in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
                        assetFiles.TryAdd(Path.GetFileNameWithoutExtension(f), f);
            }
            return assetFiles.GetValueOrDefault(name);
        }
    }

    private static Asset ReadAsset(string path, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var rootEl = doc.RootElement;
            if (!rootEl.TryGetProperty("$type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
                throw new ContentException(path, name, "an asset needs a \"$type\"");
            var type = ComponentTypes.Find(typeEl.GetString()!);
            if (type is null || !typeof(Asset).IsAssignableFrom(type))
                throw new ContentException(path, name, $"unknown asset type \"{typeEl.GetString()}\"");
            // nonPublic lets an asset class keep its parameterless constructor private or
            // internal.
            var asset = (Asset)Activator.CreateInstance(type, nonPublic: true)!;
            asset.name = name;
            // No ids are passed, because an asset file declares no objects; a "#id" written in one
            // ends in the resolver's dangling reference error.
            var resolver = new ContentResolver(path, name, null);
            // "$type" names no field, so reading skips it.
            JsonFieldSerializer.PopulateFrom(asset, rootEl, resolver);
            return asset;
        }
        catch (JsonException e)
        {
            throw new ContentException(path, name, "malformed JSON: " + e.Message, e);
        }
        catch (JsonFormatException e)
        {
            throw new ContentException(path, name, e.Message, e);
        }
    }

    /// <summary>Forgets cached templates and assets (after the root changes, and in tests).</summary>
    public static void Clear()
    {
        lock (Templates) Templates.Clear();
        lock (Peeks) Peeks.Clear();
        lock (Assets)
        {
            Assets.Clear();
            // Dropped along with the assets, so the next lookup scans the folder again.
            assetFiles = null;
        }
    }

    private static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("RIZIVARI_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // A folder merely called "content" is not enough: the solution file must lie beside it
            // or content.txt inside it, otherwise the walk goes on to the parent.
            if (Directory.Exists(candidate) && (File.Exists(Path.Combine(dir.FullName, "RiziVari.slnx")) || File.Exists(Path.Combine(candidate, "content.txt"))))
                return candidate;
        }
        // Nothing matched. This folder may not exist, in which case the failure shows at the first
        // load rather than here.
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
