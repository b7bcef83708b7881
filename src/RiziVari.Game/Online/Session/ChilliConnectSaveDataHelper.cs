/*
 * Remembers between runs how the player last logged in, along with the id and secret of a
 * credentials login. Method names go to Preferences under two entries, the last method and the
 * last automatic one, and both are read back through ReadMethod, which can also write. The
 * credentials are kept apart in ProtectedPreferences, and removing them resets both method entries
 * when the last login used them.
 */
using RiziVari.Game.Core.Save;

namespace RiziVari.Game.Online.Session;

/// <summary>The last login methods (preference store) and the device-made credentials (protected storage).</summary>
public static class ChilliConnectSaveDataHelper
{
    public static string GetCredentialsIdKey() => PreferenceKeys.CREDENTIALS_ID_KEY;

    public static string GetCredentialsSecretKey() => PreferenceKeys.CREDENTIALS_SECRET_KEY;

    /// <summary>
    /// Tests only that the entry exists, so a stored None still counts as a previous login.
    /// </summary>
    public static bool HasPreviouslyLoggedIn() => Preferences.HasKey(PreferenceKeys.LAST_LOGIN_METHOD_KEY);

    public static bool HasPreviouslyLoggedInWithAutomaticMethod() => Preferences.HasKey(PreferenceKeys.LAST_AUTOMATIC_LOGIN_METHOD_KEY);

    public static ChilliConnectLoginMethod GetLastLoginMethod() => ReadMethod(PreferenceKeys.LAST_LOGIN_METHOD_KEY);

    public static ChilliConnectLoginMethod GetLastAutomaticLoginMethod() => ReadMethod(PreferenceKeys.LAST_AUTOMATIC_LOGIN_METHOD_KEY);

    public static bool IsAutomaticLoginMethod(ChilliConnectLoginMethod method) =>
        method is ChilliConnectLoginMethod.ChilliConnectCredentials or ChilliConnectLoginMethod.MobileDeviceId;

    /// <summary>Stores the method by name; an automatic method is also the last automatic one.</summary>
    public static void SetLastLoginMethod(ChilliConnectLoginMethod method)
    {
        Preferences.SetString(PreferenceKeys.LAST_LOGIN_METHOD_KEY, method.ToString());
        // A non-automatic login leaves the earlier automatic entry as it was, so the two entries
        // can then differ.
        if (IsAutomaticLoginMethod(method)) Preferences.SetString(PreferenceKeys.LAST_AUTOMATIC_LOGIN_METHOD_KEY, method.ToString());
        Preferences.Save();
    }

    /// <summary>
    /// Both halves must be present; an id without its secret counts as no credentials.
    /// </summary>
    public static bool HasChilliConnectCredentials() =>
        ProtectedPreferences.HasKey(PreferenceKeys.CREDENTIALS_ID_KEY) && ProtectedPreferences.HasKey(PreferenceKeys.CREDENTIALS_SECRET_KEY);

    public static string GetCredentialsId() => ProtectedPreferences.GetString(PreferenceKeys.CREDENTIALS_ID_KEY);

    public static string GetCredentialsSecret() => ProtectedPreferences.GetString(PreferenceKeys.CREDENTIALS_SECRET_KEY);

    public static void SetChilliConnectCredentials(string id, string secret)
    {
        ProtectedPreferences.SetString(PreferenceKeys.CREDENTIALS_ID_KEY, id);
        ProtectedPreferences.SetString(PreferenceKeys.CREDENTIALS_SECRET_KEY, secret);
    }

    /// <summary>Deletes the credentials; a last method that used them becomes None, on both entries.</summary>
    public static void RemoveChilliConnectCredentials()
    {
        ProtectedPreferences.DeleteKey(PreferenceKeys.CREDENTIALS_ID_KEY);
        ProtectedPreferences.DeleteKey(PreferenceKeys.CREDENTIALS_SECRET_KEY);
        // Any other last method stops here, so a MobileDeviceId login keeps its entries.
        if (GetLastLoginMethod() != ChilliConnectLoginMethod.ChilliConnectCredentials) return;
        Preferences.SetString(PreferenceKeys.LAST_LOGIN_METHOD_KEY, nameof(ChilliConnectLoginMethod.None));
        Preferences.SetString(PreferenceKeys.LAST_AUTOMATIC_LOGIN_METHOD_KEY, nameof(ChilliConnectLoginMethod.None));
        Preferences.Save();
    }

    // An unreadable name is rewritten as "None".
    private static ChilliConnectLoginMethod ReadMethod(string key)
    {
        // A missing entry gives None without writing, so HasPreviouslyLoggedIn stays false after a
        // read.
        if (!Preferences.HasKey(key)) return ChilliConnectLoginMethod.None;
        var text = Preferences.GetString(key, "");
        // Enum.TryParse also accepts numbers, so text such as "1" could pass as a member; the int
        // check rejects it, and IsDefined rejects parsed values that match no member.
        if (Enum.TryParse<ChilliConnectLoginMethod>(text, ignoreCase: false, out var method)
            && Enum.IsDefined(method) && !int.TryParse(text, out _))
            return method;
        Preferences.SetString(key, nameof(ChilliConnectLoginMethod.None));
        Preferences.Save();
        return ChilliConnectLoginMethod.None;
    }
}
