using System.Text;
using System.Text.Json;

namespace RiziVari.Runtime.Serialization;

/// <summary>
/// Field-based JSON: public instance fields and fields marked <see cref="SerializeFieldAttribute"/>, in
/// declaration order (base class first), written compactly so that writing what was read gives the same text.
/// Null strings write as "", null records as a newly made record, null lists and arrays as []; JSON null
/// reads back as the same. NaN and infinities cannot be written. Reading never leaves a half-filled record
/// behind: records are read into new instances, and Populate reads everything before it assigns.
/// </summary>
public static partial class JsonFieldSerializer
{
    /// <summary>Deepest nesting of objects and arrays written or read; deeper usually means a cycle.</summary>
    public const int MaxDepth = 64;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        MaxDepth = MaxDepth,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <exception cref="JsonFormatException">A float or double is NaN or infinite, or nesting is too deep.</exception>
    /// <exception cref="NotSupportedException">A field's type cannot be serialised.</exception>
    public static string Serialize(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var sb = new StringBuilder(256);
        WriteValue(sb, value, SerializedType.Of(value.GetType()), new FieldPath(), 0);
        return sb.ToString();
    }

    /// <exception cref="JsonFormatException">The text is malformed or does not fit <typeparamref name="T"/>.</exception>
    public static T Deserialize<T>(string json) => (T)Deserialize(json, typeof(T));

    /// <exception cref="JsonFormatException">The text is malformed or does not fit <paramref name="type"/>.</exception>
    public static object Deserialize(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        using var document = Parse(json);
        return ReadValue(document.RootElement, SerializedType.Of(type), null, new ReadContext(null))!;
    }

    /// <summary>
    /// Reads a record kept whole in a file. Beyond <see cref="Deserialize{T}"/>, the root must be an object
    /// that holds at least one of the record's fields: null, or an object of something else (the record
    /// wrapped in another object, say), is not this record, though it would read as an empty one.
    /// </summary>
    /// <exception cref="JsonFormatException">The text is malformed, is not this record, or does not fit it.</exception>
    public static T DeserializeRecord<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var type = SerializedType.Of(typeof(T));
        if (type.Kind != SerializedKind.Record)
            throw new ArgumentException($"{SerializedType.Display(typeof(T))} is not a record with fields.", nameof(T));
        using var document = Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw Mismatch("an object", root, new ReadContext(null));
        var known = false;
        foreach (var property in root.EnumerateObject())
        {
            if (Find(type, property) is not null)
            {
                known = true;
                break;
            }
        }
        if (!known)
        {
            var names = root.EnumerateObject().Select(ReadName).Take(5).ToList();
            throw new JsonFormatException(
                $"Expected an object with the fields of {SerializedType.Display(typeof(T))} at the root but found "
                + (names.Count == 0 ? "an empty object." : "one with only " + string.Join(", ", names.Select(n => "'" + Shorten(n) + "'")) + "."), "");
        }
        return (T)ReadValue(root, type, null, new ReadContext(null))!;
    }

    /// <summary>Overwrites the fields of <paramref name="target"/> that the text holds; the others keep their values.</summary>
    /// <exception cref="JsonFormatException">The text is malformed or does not fit; then no field was changed.</exception>
    public static void Populate(object target, string json)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(json);
        using var document = Parse(json);
        PopulateFrom(target, document.RootElement);
    }

    /// <summary>Reads one value of <paramref name="type"/> from an already parsed element.</summary>
    public static object? ReadValue(JsonElement element, Type type, IJsonReferenceResolver? resolver = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        return ReadValue(element, SerializedType.Of(type), null, new ReadContext(resolver));
    }

    /// <summary>
    /// Overwrites the fields of <paramref name="target"/> named in <paramref name="element"/>, a JSON object.
    /// Every value is read before any field is set, so a failure changes nothing.
    /// </summary>
    public static void PopulateFrom(object target, JsonElement element, IJsonReferenceResolver? resolver = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = SerializedType.Of(target.GetType());
        if (type.Kind != SerializedKind.Record)
            throw new ArgumentException($"{SerializedType.Display(type.Type)} is not a record with fields.", nameof(target));
        PopulateRecord(target, element, type, new ReadContext(resolver));
    }

    private static JsonDocument Parse(string json)
    {
        // The parser would quietly turn an unpaired surrogate into U+FFFD; damaged text must not read as text.
        if (FindUnpairedSurrogate(json) is { } at)
            throw new JsonFormatException($"Malformed JSON at line {at.Line}, character {at.Column}: an unpaired surrogate (U+{(int)json[at.Index]:X4}).", "");
        try
        {
            return JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            // The parser's own position suffix counts from zero; ours reads like an editor's.
            var what = e.Message;
            var suffix = what.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (suffix >= 0)
                what = what[..suffix];
            throw new JsonFormatException($"Malformed JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {what}", "", e);
        }
    }

    private static string ReadName(JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    private static (int Index, int Line, int Column)? FindUnpairedSurrogate(string text)
    {
        // Nearly every text holds no surrogate at all; that is a fast vector search.
        if (text.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') < 0)
            return null;
        var line = 1;
        var lineStart = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                line++;
                lineStart = i + 1;
            }
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                return (i, line, i - lineStart + 1);
        }
        return null;
    }

    internal static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 2);
        WriteString(sb, text);
        return sb.ToString();
    }
}
