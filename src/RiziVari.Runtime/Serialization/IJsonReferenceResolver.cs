using System.Text.Json;

namespace RiziVari.Runtime.Serialization;

/// <summary>
/// Lets a reader of content supply values the serialiser cannot build itself (references by id to
/// objects, components, assets). Asked first for every value it reads.
/// </summary>
public interface IJsonReferenceResolver
{
    bool CanResolve(Type fieldType);

    /// <param name="path">Where the value sits in the text, e.g. <c>items[2].target</c>, for error messages.</param>
    object? Resolve(JsonElement element, Type fieldType, string path);
}
