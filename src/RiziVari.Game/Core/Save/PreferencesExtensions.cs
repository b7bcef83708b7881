namespace RiziVari.Game.Core.Save;

/// <summary>Conventions on the preference store: booleans as the ints 1 and 0, dates as their JSON form.</summary>
public static class PreferencesExtensions
{
    public static void SetBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);

    /// <summary>True only when the stored int is exactly 1.</summary>
    public static bool GetBool(string key, bool defaultValue) => Preferences.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetDateTime(string key, DateTime value) => SetSerializableDateTime(key, new SerializableDateTime(value));

    public static void SetSerializableDateTime(string key, SerializableDateTime value) => Preferences.SetString(key, value.ToJson());

    public static DateTime GetDateTime(string key, DateTime defaultValue) =>
        SerializableDateTime.GetDateTimeFromJsonSafe(Preferences.GetString(key, ""), defaultValue);

    public static SerializableDateTime GetSerializableDateTime(string key, SerializableDateTime defaultValue) =>
        SerializableDateTime.FromJsonSafe(Preferences.GetString(key, ""), defaultValue);

    public static void Save() => Preferences.Save();
}
