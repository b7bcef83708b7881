namespace RiziVari.Runtime.Storage;

/// <summary>
/// The device's one preference store, in <c>preferences.json</c> of the data folder. Opened on first use,
/// so choose the data folder before that.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private static PreferenceStore? _store;

    public static PreferenceStore Store => _store ??= new PreferenceStore(AppData.PathOf(FileName));

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();

    /// <summary>Forgets the open store without saving; the next use reads the file again.</summary>
    public static void Reset() => _store = null;
}
