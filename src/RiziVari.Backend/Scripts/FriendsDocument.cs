/*
 * Converts the friends document between JSON text and two id lists. Parse gives an empty document
 * for blank text and null for malformed JSON, so callers can tell the two apart.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace RiziVari.Backend.Scripts;

/// <summary>The "Friends" player document: {"friends":[ids],"requests":[ids]}; a missing member reads as empty.</summary>
internal sealed class FriendsDocument
{
    [JsonPropertyName("friends")]
    public List<string> Friends { get; set; } = new();

    [JsonPropertyName("requests")]
    public List<string> Requests { get; set; } = new();

    public static FriendsDocument? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return new FriendsDocument();
        try
        {
            var doc = JsonSerializer.Deserialize<FriendsDocument>(json);
            // The JSON literal null deserialises to a null object without throwing.
            if (doc is null) return null;
            // An explicit null member overwrites the property's initialiser, so the lists are
            // restored here.
            doc.Friends ??= new();
            doc.Requests ??= new();
            return doc;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this);
}
