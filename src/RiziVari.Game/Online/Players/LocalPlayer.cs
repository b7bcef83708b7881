using RiziVari.Game.Core.Save;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Online.Players;

/// <summary>
/// Who is signed in. Relays the backend session's events under its own names, copying the account
/// fields first, so its listeners (the save-file load among them) see the new player's id.
/// </summary>
public static class LocalPlayer
{
    public static readonly PlayerAccountData profileData = new();

    public static event Action? onLoggedIn;
    public static event Action? onLoggedOut;
    public static event Action? onWillLogout;
    public static event Action? onLocalPlayerDetailsChanged;

    private static bool relaysAttached;

    static LocalPlayer()
    {
        Initialise();
        Engine.ResetHooks += () =>
        {
            profileData.chilliConnectId = profileData.email = profileData.username = "";
            onLoggedIn = onLoggedOut = onWillLogout = onLocalPlayerDetailsChanged = null;
            relaysAttached = false;
            Initialise();
        };
    }

    /// <summary>
    /// Attaches the relays, once: the start-up calls it before anything else listens for logins, so the
    /// account fields are current for every later listener. Attaching again would put the relays last.
    /// </summary>
    public static void Initialise()
    {
        if (relaysAttached) return;
        relaysAttached = true;
        AttachRelays();
    }

    private static void AttachRelays()
    {
        ChilliConnectManager.onLoggedIn -= LoginRelay;
        ChilliConnectManager.onLoggedIn += LoginRelay;
        ChilliConnectManager.onLoggedOut -= LoggedOutRelay;
        ChilliConnectManager.onLoggedOut += LoggedOutRelay;
        ChilliConnectManager.onWillLogout -= WillLogoutRelay;
        ChilliConnectManager.onWillLogout += WillLogoutRelay;
        ChilliConnectManager.onChilliConnectDetailsUpdated -= DetailsRelay;
        ChilliConnectManager.onChilliConnectDetailsUpdated += DetailsRelay;
    }

    /// <summary>The backend id of the signed-in player; kept after logout; empty before the first login.</summary>
    public static string GetPlayerId() => profileData.chilliConnectId ?? "";

    public static bool IsLoggedIn() => ChilliConnectManager.IsLoggedIn();

    public static string GetEmail() => profileData.GetEmail();

    public static bool HasSecuredAccount() => GetEmail().Length > 0;

    public static RiziVariPlayer GetRiziVariPlayer() =>
        IsLoggedIn() ? RiziVariPlayerManager.GetRiziVariPlayer(profileData.chilliConnectId) : RiziVariPlayerManager.GetLoggedOutPlayer();

    private static void DetailsRelay()
    {
        profileData.chilliConnectId = ChilliConnectManager.ChilliConnectId;
        profileData.email = ChilliConnectManager.Email;
        profileData.username = ChilliConnectManager.Username;
        onLocalPlayerDetailsChanged?.Invoke();
    }

    /// <summary>
    /// At an offline start nobody has logged in yet: the device's last player becomes the local player
    /// again, so the files read offline are that player's. Nothing when a player is already known.
    /// </summary>
    public static void RestoreLastPlayer()
    {
        if (GetPlayerId().Length > 0) return;
        profileData.chilliConnectId = Preferences.GetString(PreferenceKeys.LAST_PLAYER_ID, "");
    }

    /// <summary>The account status as text, shown as it is.</summary>
    public static string GetDisplayStatus()
    {
        if (!ChilliConnectManager.HasInternetConnection()) return "Offline";
        return ChilliConnectManager.GetStatus() switch
        {
            ChilliConnectLoginStatus.LoggedIn => "Logged In",
            ChilliConnectLoginStatus.LoggingIn or ChilliConnectLoginStatus.RetreivingProfile or ChilliConnectLoginStatus.RetreivingData => "Logging In...",
            ChilliConnectLoginStatus.LoggedOut => "Logged Out",
            _ => "Error",
        };
    }

    public static bool HasCustomisedProfile() => !GetRiziVariPlayer().IsDefaultProfile;

    private static void LoginRelay()
    {
        DetailsRelay();
        if (IsLoggedIn() && Preferences.GetString(PreferenceKeys.LAST_PLAYER_ID, "") != profileData.chilliConnectId)
        {
            Preferences.SetString(PreferenceKeys.LAST_PLAYER_ID, profileData.chilliConnectId);
            Preferences.Save();
        }
        onLoggedIn?.Invoke();
    }

    private static void WillLogoutRelay() => onWillLogout?.Invoke();

    private static void LoggedOutRelay()
    {
        profileData.email = "";
        profileData.username = "";
        onLoggedOut?.Invoke();
    }
}
