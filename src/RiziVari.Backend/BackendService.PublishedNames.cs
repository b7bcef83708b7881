using System.Text.Json;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Core;

namespace RiziVari.Backend;

// Names other players read: the account's display name, the public profile's and the profile a score carries all
// pass the game's own bad-word filter, so a name the game refuses is published nowhere.
public sealed partial class BackendService
{
    private const string ProfileNameField = "displayName";
    private const string ScoreProfileField = "publicProfile";

    private static void RequirePublishableName(string? name)
    {
        if (name is not null && BadWordFilter.Default.Refuses(name))
            throw BackendException.Field(ErrorCodes.InvalidRequest, NameNotAllowedText, "DisplayName", NameNotAllowedText);
    }

    /// <summary>The display name of a public profile as the game writes it; null when it has none.</summary>
    private static string? ProfileName(string? profileJson) => NameIn(profileJson, null);

    /// <summary>The display name of the public profile that a score's data carries; null when it carries none.</summary>
    private static string? ScoreProfileName(string? data) => NameIn(data, ScoreProfileField);

    private static string? NameIn(string? json, string? enclosing)
    {
        if (string.IsNullOrEmpty(json) || json.TrimStart() is not ['{', ..]) return null;
        try
        {
            using var document = JsonDocument.Parse(json);
            var profile = document.RootElement;
            if (enclosing is not null && !profile.TryGetProperty(enclosing, out profile)) return null;
            return profile.ValueKind == JsonValueKind.Object && profile.TryGetProperty(ProfileNameField, out var name)
                   && name.ValueKind == JsonValueKind.String ? name.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
