/*
 * Fills and changes the static tables that the lookups read. Every load runs through LoadStrings,
 * which sorts pairs by key prefix into plural, special or plain entries and then rebuilds all
 * plural forms. ChangeLanguage wraps a load: it records the code first and raises
 * onLanguageChanged last, so listeners already read the new texts. Computed tokens live in a
 * separate map that loading leaves alone.
 */
using System.Reflection;
using RiziVari.Game.Core.Save;

namespace RiziVari.Game.Core.Localisation;

public sealed partial class LocalisationManager
{
    public static void LoadStrings(LocalisationTable? asset)
    {
        if (asset is null) return;
        LoadStrings(asset.Name, asset.ReadPairs());
    }

    /// <summary>
    /// Merges pairs into the tables; nothing is ever cleared, so a later table wins and a key it lacks
    /// keeps the earlier value.
    /// </summary>
    public static void LoadStrings(string languageCode, List<StringPair> strings)
    {
        foreach (var pair in strings)
        {
            // Pairs without a key are skipped; a null value becomes empty text.
            if (pair?.key is not { Length: > 0 } key) continue;
            var value = pair.value ?? "";
            if (key.StartsWith(pluralPrefix, StringComparison.Ordinal))
            {
                pluralSources[key] = value.Split(pluralDivider);
            }
            else if (key.StartsWith(specialPrefix, StringComparison.Ordinal))
            {
                var items = value.Split(pluralDivider);
                var map = new Dictionary<string, string>(StringComparer.Ordinal);
                // Items alternate between key and text: "1|[INSERT]st|DEFAULT|[INSERT]th" gives
                // two entries, and an odd last item is dropped. The new map replaces the key's
                // earlier one whole.
                for (var i = 0; i + 1 < items.Length; i += 2) map[items[i]] = items[i + 1];
                specialMap[key] = map;
            }
            else
            {
                stringMap[key] = debugStrings ? languageCode + "_" + value : value;
            }
        }
        // Runs after the loop, so a plural form can name an id that comes later in the same table.
        ResolvePlurals();
    }

    public static void LoadStringKeysAsStrings(LocalisationTable? asset)
    {
        if (asset is null) return;
        var pairs = asset.ReadPairs().Select(p => new StringPair { key = p.key, value = p.key }).ToList();
        LoadStrings("keys", pairs);
    }

    public static void ChangeLanguage(LocalisationTable? asset)
    {
        // Without a table the current language stays and no event is raised.
        if (asset is null) return;
        ChangeLanguage(asset.Name, asset.ReadPairs());
    }

    public static void ChangeLanguage(string languageCode, List<StringPair> strings)
    {
        // Worked out anew on each change; OnSave reads it to choose between storing the system
        // marker and the code.
        useSystemLangage = DeviceLocale.Identifier == languageCode;
        currentLanguageCode = languageCode;
        LoadStrings(languageCode, strings);
        onLanguageChanged?.Invoke(languageCode);
    }

    public static void ChangeLanguage(Language languageDefinition) =>
        ChangeLanguage(languageDefinition.debugString, GetStringFields(languageDefinition));

    /// <summary>
    /// Raises no event, and plural forms already resolved keep the old text until the next load.
    /// </summary>
    public static void ChangeString(string key, string newValue) => stringMap[key] = newValue;

    public static void RegisterLocalisationFunction(string key, LocalisationFunction function) => functionMap[key] = function;

    public static void DeregisterLocalisationFunction(string key) => functionMap.Remove(key);

    /// <summary>A lookup for authoring tools; there are none while the game runs.</summary>
    public static string FindFirstKeyForText(string text)
    {
        Log.Error("Only do this at edit time!");
        return "";
    }

    /// <summary>Whether the id names a plain entry or a computed token, as opposed to a ready text.</summary>
    public static bool HasString(string? key) =>
        !string.IsNullOrEmpty(key) && (stringMap.ContainsKey(key) || functionMap.ContainsKey(key));

    private static void ResolvePlurals()
    {
        foreach (var (key, forms) in pluralSources)
        {
            var resolved = new List<string>(forms.Length);
            // A form may be an id or ready text with tags. "[INSERT]" survives because Process
            // only replaces ID_ and FUNCTION_ tags, leaving the gap for GetPluralString.
            foreach (var form in forms) resolved.Add(GetLocalisedString(form));
            pluralsMap[key] = resolved;
        }
    }

    private static List<StringPair> GetStringFields(object source)
    {
        var pairs = new List<StringPair>();
        // Inherited public fields count as well, so a subclass also yields debugString and
        // languageName; properties are not read.
        foreach (var field in source.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (field.FieldType == typeof(string))
                pairs.Add(new StringPair { key = field.Name, value = (string?)field.GetValue(source) ?? "" });
        return pairs;
    }
}
