/*
 * Turns a scene or template file into a tree of objects with filled components. Build and
 * BuildTemplate parse the file with ReadObjects, run BuildObject over each spec recursively, and
 * then call Fill. One BuildState travels through all of it, gathering ids and the components whose
 * fields still wait. Fill must come last, because a "#id" can be resolved only once the object or
 * component it names exists. A scene build adds roots to the scene, while a template build leaves
 * its objects outside any scene.
 */
using System.Numerics;
using System.Text.Json;

namespace RiziVari.Runtime.Content;

/// <summary>
/// Builds objects from a scene or template file. Objects are made first and their fields filled
/// afterwards, so references may point forward; nothing wakes until the scene manager says so.
/// </summary>
internal static class SceneLoader
{
    private sealed class BuildState
    {
        public required string File;
        public Scene? Scene;
        public bool Template;
        /// <summary>
        /// Ids belong to one file. A placed template was built with a state of its own, so the ids
        /// inside it cannot be referenced from the file that places it.
        /// </summary>
        public readonly Dictionary<string, object> Ids = new();
        /// <summary>
        /// Components in the order met, with the JSON to read into them and a readable place for
        /// error messages.
        /// </summary>
        public readonly List<(Component c, JsonElement fields, string where)> Pending = new();
    }

    public static void Build(string path, Scene scene)
    {
        var b = new BuildState { File = path, Scene = scene };
        foreach (var spec in ReadObjects(path)) BuildObject(b, spec, null, "");
        Fill(b);
    }

    public static SceneObject BuildTemplate(string path)
    {
        var b = new BuildState { File = path, Template = true };
        var objects = ReadObjects(path);
        if (objects.Count != 1) throw new ContentException(path, "objects", "a template has exactly one root object");
        var root = BuildObject(b, objects[0], null, "");
        Fill(b);
        return root;
    }

    internal static List<JsonElement> ReadObjects(string path)
    {
        if (!System.IO.File.Exists(path)) throw new ContentException(path, "file", "not found");
        try
        {
            // Scene and template files may contain comments and trailing commas.
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array)
                throw new ContentException(path, "file", "expected {\"objects\": [...]}");
            // Cloned because the document is disposed on return; the elements are still read by
            // BuildObject and Fill afterwards.
            return objs.EnumerateArray().Select(o => o.Clone()).ToList();
        }
        catch (JsonException e)
        {
            throw new ContentException(path, "file", "malformed JSON: " + e.Message, e);
        }
    }

    private static SceneObject BuildObject(BuildState b, JsonElement spec, Transform? parent, string parentPath)
    {
        // The fallback to the template's name serves error paths such as "Room/Door". A copy is
        // renamed only when the spec has a "name" and otherwise keeps its template root's name.
        var name = Str(spec, "name") ?? Str(spec, "template") ?? "Object";
        var where = parentPath.Length == 0 ? name : parentPath + "/" + name;
        SceneObject obj;
        // Checked before the template is loaded, since avoiding that load is the point of a
        // deferred child. A value of false takes the ordinary route.
        if (spec.TryGetProperty("onFirstUse", out var deferred) && deferred.ValueKind == JsonValueKind.True)
            return BuildDeferred(b, spec, parent, where);
        if (Str(spec, "template") is { } templateName)
        {
            SceneObject template;
            try
            {
                template = ContentDatabase.LoadTemplate(templateName);
            }
            catch (ContentException e)
            {
                // The inner error names the template's file; this adds which object in which file
                // asked for it.
                throw new ContentException(b.File, where, $"template \"{templateName}\": {e.Message}", e);
            }
            obj = TemplateCopier.CopyUnwoken(template, b.Template);
            if (spec.TryGetProperty("name", out _)) obj.Name = name;
        }
        else
        {
            obj = new SceneObject(name, null, b.Template);
        }
        if (parent is not null) parent.AttachChildSilently(obj.Transform);
        else if (!b.Template && b.Scene is not null)
        {
            SetScene(obj, b.Scene);
            b.Scene.AddRoot(obj);
        }
        if (!b.Template && b.Scene is not null) SetScene(obj, b.Scene);

        if (Str(spec, "id") is { } id && !b.Ids.TryAdd(id, obj)) throw new ContentException(b.File, where, $"duplicate id \"{id}\"");
        if (Str(spec, "tag") is { } tag) obj.Tag = tag;
        if (spec.TryGetProperty("layer", out var layerEl))
        {
            // A layer is given by number or by name, and either way must end up from 0 to
            // Layers.Count - 1.
            var layer = layerEl.ValueKind == JsonValueKind.Number ? layerEl.GetInt32() : Layers.NameToLayer(layerEl.GetString());
            if (layer is < 0 or >= Layers.Count) throw new ContentException(b.File, where, $"unknown layer {layerEl}");
            obj.Layer = layer;
        }
        // An omitted "active" changes nothing, so a copy keeps the state its template gave it.
        if (spec.TryGetProperty("active", out var act) && act.ValueKind == JsonValueKind.False) obj.SetActive(false);
        if (spec.TryGetProperty("position", out var pos)) obj.Transform.LocalPosition = Vec(b, pos, where, "position");
        if (spec.TryGetProperty("rotation", out var rot)) obj.Transform.LocalRotation = ContentResolver.ReadRotation(rot, "rotation", b.File, where);
        // A single number scales all axes alike: 2 becomes (2, 2, 2).
        if (spec.TryGetProperty("scale", out var scale))
            obj.Transform.LocalScale = scale.ValueKind == JsonValueKind.Number ? new Vector3(scale.GetSingle()) : Vec(b, scale, where, "scale");

        if (spec.TryGetProperty("components", out var comps))
            foreach (var cs in comps.EnumerateArray())
            {
                var typeName = Str(cs, "$type") ?? throw new ContentException(b.File, where, "a component needs a \"$type\"");
                var type = ComponentTypes.Find(typeName);
                // Transform is refused because the object already has the one used above. Find
                // also returns asset types, hence the test for Component.
                if (type is null || !typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
                    throw new ContentException(b.File, where, $"unknown component type \"{typeName}\"");
                var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                obj.AttachSilently(c);
                // Set straight after attaching, before any field is filled.
                if (cs.TryGetProperty("$enabled", out var en) && en.ValueKind == JsonValueKind.False && c is Behaviour beh) beh.Enabled = false;
                if (Str(cs, "$id") is { } cid && !b.Ids.TryAdd(cid, c)) throw new ContentException(b.File, where, $"duplicate id \"{cid}\"");
                // The "$" keys name no field, so reading skips them; the element outlives the build.
                b.Pending.Add((c, cs, $"{where} ({typeName})"));
            }

        // Field overrides on a template copy: {"ComponentType": {fields}}.
        if (spec.TryGetProperty("overrides", out var overrides))
            foreach (var o in overrides.EnumerateObject())
            {
                var type = ComponentTypes.Find(o.Name);
                // Finds a component of that type in the copy, on inactive objects too. Children
                // from this spec are attached further down, so an override cannot reach them.
                var target = type is null ? null : obj.GetComponentInChildren(type, includeInactive: true);
                if (target is null) throw new ContentException(b.File, where, $"override for missing component \"{o.Name}\"");
                // Queued behind the components declared above, so if both set the same field of
                // one component, the override is applied last and stays.
                b.Pending.Add((target, o.Value.Clone(), $"{where} ({o.Name})"));
            }

        if (spec.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) BuildObject(b, child, obj.Transform, where);
        return obj;
    }

    /// <summary>
    /// A template child built when first used: a hidden stand-in of the template root's name. It takes
    /// nothing but the template, since whatever else it said would have to wait for the copy.
    /// </summary>
    private static SceneObject BuildDeferred(BuildState b, JsonElement spec, Transform? parent, string where)
    {
        var templateName = Str(spec, "template") ?? throw new ContentException(b.File, where, "\"onFirstUse\" needs a \"template\"");
        // Any other key is an error rather than being ignored, so "position" beside "onFirstUse"
        // fails the load.
        foreach (var p in spec.EnumerateObject())
            if (p.Name is not ("template" or "onFirstUse"))
                throw new ContentException(b.File, where, $"a child built on first use takes only its template, not \"{p.Name}\"");
        if (parent is null) throw new ContentException(b.File, where, "a child built on first use needs a parent");
        string rootName;
        try
        {
            // Tested here so that the message says "no such template" instead of the general "not
            // found" from ReadObjects.
            if (!System.IO.File.Exists(ContentDatabase.TemplatePath(templateName))) throw new ContentException(ContentDatabase.TemplatePath(templateName), templateName, "no such template");
            rootName = ContentDatabase.PeekTemplate(templateName).RootName;
        }
        catch (ContentException e)
        {
            throw new ContentException(b.File, where, $"template \"{templateName}\": {e.Message}", e);
        }
        var obj = new SceneObject(rootName, null, b.Template);
        obj.SetActive(false);
        obj.AttachSilently(new DeferredTemplate { template = templateName });
        parent.AttachChildSilently(obj.Transform);
        if (!b.Template && b.Scene is not null) SetScene(obj, b.Scene);
        return obj;
    }

    /// <summary>
    /// Fills every pending component first and calls OnContentLoaded in a second pass, so a
    /// component deriving state from another one in the file sees that one's fields already filled.
    /// Overridden components of a template copy are in the list too, so their derived state follows
    /// the new values.
    /// </summary>
    private static void Fill(BuildState b)
    {
        foreach (var (c, fields, where) in b.Pending)
        {
            var resolver = new ContentResolver(b.File, where, b.Ids);
            try
            {
                JsonFieldSerializer.PopulateFrom(c, fields, resolver);
            }
            catch (JsonFormatException e)
            {
                throw new ContentException(b.File, where, e.Message, e);
            }
        }
        foreach (var (c, _, _) in b.Pending)
            if (c is IContentLoaded l) l.OnContentLoaded();
    }

    /// <summary>
    /// Goes down the whole tree, because a template copy arrives with children that need the scene
    /// as well.
    /// </summary>
    private static void SetScene(SceneObject o, Scene s)
    {
        o.scene = s;
        foreach (var c in o.Transform.Children) SetScene(c.SceneObject, s);
    }

    private static Vector3 Vec(BuildState b, JsonElement e, string where, string what)
    {
        var f = ContentResolver.Floats(e, what, 3, 3, b.File, where);
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>
    /// Null when the key is absent or its value is not a string, so a numeric "id" is treated as no
    /// id at all.
    /// </summary>
    private static string? Str(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
