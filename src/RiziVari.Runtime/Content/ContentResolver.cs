/*
 * Converts one JSON value into the object or struct a component or asset field needs.
 * JsonFieldSerializer is handed a resolver, which says through CanResolve which types it takes and
 * turns their values into instances in Resolve. ResolveValue chooses by the field's type first and
 * by the JSON shape second, going to ContentDatabase for assets and templates and to the ids of
 * the file being built for "#id". Errors surface as a ContentException naming the file being read,
 * and SceneLoader shares the static number readers for transforms.
 */
using System.Numerics;
using System.Text.Json;

namespace RiziVari.Runtime.Content;

/// <summary>
/// Reads the values content files write in their own short forms: references by "#id", templates
/// as {"template": name}, assets by name, vectors as arrays, rotations as Euler degrees, colours as
/// "#RRGGBB", meshes as procedural descriptions.
/// </summary>
internal sealed class ContentResolver : IJsonReferenceResolver
{
    private readonly string file;
    private readonly string owner;
    /// <summary>
    /// Ids declared in the file being built, each mapped to a SceneObject or a Component; null when
    /// an asset is read. SceneLoader fills fields after all objects exist, so the map is complete
    /// by then.
    /// </summary>
    private readonly Dictionary<string, object>? ids;

    public ContentResolver(string file, string owner, Dictionary<string, object>? ids)
    {
        this.file = file;
        this.owner = owner;
        this.ids = ids;
    }

    public bool CanResolve(Type t) =>
        t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t)
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)
        || t == typeof(Color) || t == typeof(Mesh);

    public object? Resolve(JsonElement e, Type t, string path)
    {
        try
        {
            // ReadRotation is called below without file or owner, so its errors carry an empty
            // File. The filter then sees a foreign file and wraps them with the real one.
            return ResolveValue(e, t, path);
        }
        catch (ContentException inner) when (inner.File != file)
        {
            // A missing asset or template is the fault of the file that names it.
            throw new ContentException(file, owner, $"{path}: {inner.Message}", inner);
        }
    }

    private object? ResolveValue(JsonElement e, Type t, string path)
    {
        // A null gives a struct its default, so a Vector3 becomes (0, 0, 0), and leaves a
        // reference empty.
        if (e.ValueKind == JsonValueKind.Null) return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t == typeof(Vector3)) { var f = Floats(e, path, 3, 3); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Vector2)) { var f = Floats(e, path, 2, 2); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector4)) { var f = Floats(e, path, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Quaternion)) return ReadRotation(e, path);
        if (t == typeof(Color)) return ReadColor(e, path);
        if (t == typeof(Mesh))
        {
            var factory = ContentDatabase.MeshFactory ?? throw Fail(path, "meshes need the rendering layer's mesh factory");
            try
            {
                return factory(e, path);
            }
            catch (Exception ex) when (ex is not ContentException)
            {
                // Whatever the factory throws is reported with the field's path; a
                // ContentException already says where it belongs and passes through.
                throw Fail(path, "bad mesh: " + ex.Message);
            }
        }
        if (typeof(Asset).IsAssignableFrom(t))
        {
            if (e.ValueKind != JsonValueKind.String) throw Fail(path, "an asset is named by a string");
            return ContentDatabase.LoadAsset(t, e.GetString()!);
        }
        // Objects and components.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("template", out var tn))
        {
            var template = ContentDatabase.LoadTemplate(tn.GetString() ?? "");
            // This is the shared cached template itself, not a copy, so whoever holds the field
            // must instantiate it before changing it.
            if (t == typeof(SceneObject)) return template;
            return template.GetComponent(t) ?? throw Fail(path, $"template \"{tn.GetString()}\" has no {t.Name}");
        }
        if (e.ValueKind != JsonValueKind.String || e.GetString() is not { } s || !s.StartsWith('#'))
            throw Fail(path, "a reference is written \"#id\" or {\"template\": name}");
        var id = s[1..];
        if (ids is null || !ids.TryGetValue(id, out var target)) throw Fail(path, $"dangling reference \"#{id}\"");
        if (t == typeof(SceneObject))
            return target switch
            {
                SceneObject o => o,
                Component c => c.SceneObject,
                _ => throw Fail(path, $"\"#{id}\" is not an object"),
            };
        // An id given to a component wins when its type fits, which lets content pick one of two
        // equal components on an object. Otherwise the search moves to the object: "#door" in a
        // field of another component type finds that component on the door.
        if (t.IsInstanceOfType(target)) return target;
        var holder = target as SceneObject ?? (target as Component)?.SceneObject;
        return holder?.GetComponent(t) ?? throw Fail(path, $"\"#{id}\" has no {t.Name}");
    }

    /// <summary>
    /// Three numbers are Euler degrees, four are a quaternion in x, y, z, w order. The four are
    /// normalised, so [0, 0, 0, 2] becomes (0, 0, 0, 1).
    /// </summary>
    public static Quaternion ReadRotation(JsonElement e, string path, string file = "", string owner = "")
    {
        var f = Floats(e, path, 3, 4, file, owner);
        if (f.Length == 4) return Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        return QuaternionUtil.Euler(f[0], f[1], f[2]);
    }

    private Color ReadColor(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            try
            {
                return Color.FromHex(e.GetString()!);
            }
            catch (FormatException ex)
            {
                throw Fail(path, ex.Message);
            }
        }
        var f = Floats(e, path, 3, 4);
        // Three numbers mean an opaque colour: [1, 0, 0] gets alpha 1.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private float[] Floats(JsonElement e, string path, int min, int max) => Floats(e, path, min, max, file, owner);

    internal static float[] Floats(JsonElement e, string path, int min, int max, string file, string owner)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            var list = new List<float>();
            foreach (var key in new[] { "x", "y", "z", "w" })
            {
                // Stops at the first missing key so that values cannot shift: {"x": 1, "y": 2,
                // "w": 4} yields two numbers and is refused where three are needed.
                if (e.TryGetProperty(key, out var v) || e.TryGetProperty(key.ToUpperInvariant(), out v)) list.Add(v.GetSingle());
                else break;
            }
            if (list.Count >= min && list.Count <= max) return list.ToArray();
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            var n = e.GetArrayLength();
            if (n >= min && n <= max)
            {
                var r = new float[n];
                var i = 0;
                foreach (var v in e.EnumerateArray())
                {
                    // Leaving early keeps i below n, so the test after the loop fails and the
                    // common error is thrown.
                    if (v.ValueKind != JsonValueKind.Number) break;
                    r[i++] = v.GetSingle();
                }
                if (i == n && r.All(float.IsFinite)) return r;
            }
        }
        throw new ContentException(file, owner, $"{path}: expected {min}{(max > min ? "-" + max : "")} numbers");
    }

    private ContentException Fail(string path, string message) => new(file, owner, $"{path}: {message}");
}
