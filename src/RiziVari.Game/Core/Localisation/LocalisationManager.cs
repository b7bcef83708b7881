using RiziVari.Game.Core.Singletons;

namespace RiziVari.Game.Core.Localisation;

/// <summary>
/// Every visible text by id. The tables are static and outlive the component, which only picks and
/// loads the language when it wakes.
/// </summary>
public sealed partial class LocalisationManager : SingletonComponent<LocalisationManager>
{
    public const string defaultInsertTag = "[INSERT]";
    public const int maxRecursiveDepth = 3;
    public const string IDPrefix = "ID_";
    public const string specialPrefix = "SPECIAL_";
    public const string specialKeyDefault = "DEFAULT";
    public const string pluralPrefix = "PLURAL_";
    public const string functionPrefix = "FUNCTION_";
    public const string openIDTag = "[";
    public const string closeIDTag = "]";
    public const string pluralDivider = "|";
    public const string USE_SYSTEM_LANGUAGE = "SYSTEM_LANGUAGE";
    public const string LANGUAGE_CODE_KEY = "LANGUAGE_CODE";

    public static readonly string[] defaultInsertTagArray = [defaultInsertTag];
    private static readonly char[] splitCharacters = ['[', ']'];

    public delegate string LocalisationFunction();

    /// <summary>Raised after a language table was loaded, with its code.</summary>
    public static event Action<string>? onLanguageChanged;

    private static readonly Dictionary<string, string> stringMap = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<string>> pluralsMap = new(StringComparer.Ordinal);
    // The forms as written; the resolved forms above are rebuilt from these at every load, so a
    // language change re-resolves forms that reference ids.
    private static readonly Dictionary<string, string[]> pluralSources = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Dictionary<string, string>> specialMap = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, LocalisationFunction> functionMap = new(StringComparer.Ordinal);

    private static string currentLanguageCode = "";
    private static bool useSystemLangage = true;
    private static readonly Language defaultLanguage = new LanguageDefault();

    /// <summary>When set, each plain entry loaded is stored as its language code + "_" + text.</summary>
    public static bool debugStrings;

    // Set in the scene: table names under content/localisation.
    public List<LanguageDefinition> languages = new();
    public string defaultLanguageAsset = "";
    public string globalStringsAsset = "";

    static LocalisationManager() => Engine.ResetHooks += ResetStatics;

    public static Language DefaultLanguage => defaultLanguage;

    public static bool UseSystemLanguage => useSystemLangage;

    public static string GetCurrentLanguageCode() => currentLanguageCode;

    protected override void OnAwake()
    {
        LoadStrings(LocalisationTable.Load(globalStringsAsset));
        OnLoad();
    }

    /// <summary>Picks the stored language, or the device's, and loads it.</summary>
    public void OnLoad()
    {
        var code = Preferences.HasKey(LANGUAGE_CODE_KEY) ? Preferences.GetString(LANGUAGE_CODE_KEY) : USE_SYSTEM_LANGUAGE;
        if (code == USE_SYSTEM_LANGUAGE)
        {
            ChangeLanguage(GetLanguageAsset(DeviceLocale.Language, DeviceLocale.Identifier));
            useSystemLangage = true;
            return;
        }
        var asset = GetLanguageAsset(code);
        if (asset is null)
        {
            asset = GetLanguageAsset(DeviceLocale.Language, DeviceLocale.Identifier);
            useSystemLangage = true;
        }
        ChangeLanguage(asset);
    }

    public void OnSave()
    {
        Preferences.SetString(LANGUAGE_CODE_KEY, useSystemLangage ? USE_SYSTEM_LANGUAGE : currentLanguageCode);
        Preferences.Save();
    }

    /// <summary>The first definition with that code, else the last one that is the default for the language, else the default table.</summary>
    public LocalisationTable? GetLanguageAsset(string language, string languageCode)
    {
        LanguageDefinition? forLanguage = null;
        foreach (var definition in languages)
        {
            if (definition is null) continue;
            if (definition.languageCode == languageCode) return LocalisationTable.Load(definition.languageAsset);
            if (definition.defaultForLanguage == language) forLanguage = definition;
        }
        return LocalisationTable.Load(forLanguage is not null ? forLanguage.languageAsset : defaultLanguageAsset);
    }

    /// <summary>The table of the first definition whose table is named languageCode; none when no definition has it.</summary>
    public LocalisationTable? GetLanguageAsset(string languageCode)
    {
        foreach (var definition in languages)
            if (definition is not null && definition.languageAsset == languageCode)
                return LocalisationTable.Load(definition.languageAsset);
        return null;
    }

    private static void ResetStatics()
    {
        stringMap.Clear();
        pluralsMap.Clear();
        pluralSources.Clear();
        specialMap.Clear();
        functionMap.Clear();
        currentLanguageCode = "";
        useSystemLangage = true;
        debugStrings = false;
        onLanguageChanged = null;
        DeviceLocale.Reset();
    }
}
