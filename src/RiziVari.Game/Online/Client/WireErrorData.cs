using System.Text.Json;

namespace RiziVari.Game.Online.Client;

/// <summary>
/// Error data read from the wire holds JSON elements; this gives it the shapes the embedded service
/// answers (lists of messages, the "Existing" string document), so callers read both alike.
/// </summary>
internal static class WireErrorData
{
    public static IReadOnlyDictionary<string, object>? Normalise(IReadOnlyDictionary<string, object>? data)
    {
        if (data is null) return null;
        var result = new Dictionary<string, object>();
        foreach (var (key, value) in data) result[key] = value is JsonElement e ? Convert(e) : value;
        return result;
    }

    private static object Convert(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => e.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.String ? x.GetString()! : x.GetRawText()).ToList(),
        JsonValueKind.Object => e.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText()),
        JsonValueKind.String => e.GetString()!,
        _ => e.GetRawText(),
    };
}
