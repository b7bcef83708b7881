using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace RiziVari.Runtime.Rendering;

/// <summary>
/// Lets content write meshes as procedural descriptions (a <see cref="MeshShape"/>, with "Kind"
/// as a number or a name such as "Box"); equal descriptions share one built mesh.
/// </summary>
internal static class MeshContent
{
    private static readonly Dictionary<string, Mesh> Built = new();

#pragma warning disable CA2255 // The content loader's mesh hook must be in place before any content loads.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => ContentDatabase.MeshFactory ??= Build;

    public static MeshShape ReadShape(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a mesh is written as an object with a \"Kind\"");
        var node = JsonNode.Parse(e.GetRawText())!.AsObject();
        if (node["Kind"] is JsonValue v && v.TryGetValue<string>(out var name))
        {
            if (!Enum.TryParse<MeshShapeKind>(name, ignoreCase: true, out var kind)) throw new FormatException($"unknown mesh kind \"{name}\"");
            node["Kind"] = (int)kind;
        }
        using var doc = JsonDocument.Parse(node.ToJsonString());
        return (MeshShape)JsonFieldSerializer.ReadValue(doc.RootElement, typeof(MeshShape), new ContentResolver(path, "mesh", null))!;
    }

    public static Mesh Build(JsonElement e, string path) => Shared(ReadShape(e, path));

    /// <summary>The one built mesh of this description.</summary>
    public static Mesh Shared(MeshShape shape)
    {
        var key = shape.CacheKey();
        lock (Built)
        {
            if (!Built.TryGetValue(key, out var mesh)) Built[key] = mesh = shape.Build();
            return mesh;
        }
    }
}
