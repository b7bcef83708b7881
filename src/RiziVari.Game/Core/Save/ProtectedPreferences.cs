namespace RiziVari.Game.Core.Save;

/// <summary>
/// Secrets kept under preference key names in protected storage. A value an older install left in the
/// plain preference store is still read once, moved into protected storage and removed from the plain
/// store, so it is not left readable there. Values never reach a log.
/// </summary>
public static class ProtectedPreferences
{
    public static bool HasKey(string key) => ProtectedStorage.Default.Has(key) || Preferences.HasKey(key);

    public static string GetString(string key, string defaultValue = "")
    {
        var stored = ProtectedStorage.Default.Get(key);
        if (stored is not null) return stored;
        if (!Preferences.HasKey(key)) return defaultValue;
        var legacy = Preferences.GetString(key, "");
        ProtectedStorage.Default.Set(key, legacy);
        Preferences.DeleteKey(key);
        Preferences.Save();
        return legacy;
    }

    public static void SetString(string key, string value)
    {
        ProtectedStorage.Default.Set(key, value);
        if (!Preferences.HasKey(key)) return;
        Preferences.DeleteKey(key);
        Preferences.Save();
    }

    public static void DeleteKey(string key)
    {
        ProtectedStorage.Default.Delete(key);
        if (!Preferences.HasKey(key)) return;
        Preferences.DeleteKey(key);
        Preferences.Save();
    }
}
