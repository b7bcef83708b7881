/*
 * Runs the social provider's life cycle and the chain that finds friends through it. Awake and
 * each resume either start the provider or, once it is up, apply the privacy consent and then
 * activate the app. Login leads to LinkFacebookToChilliConnect, whose success leads to
 * AddFacebookFriends, with results arriving in callbacks. The static readPermissions list gates
 * the last step, so it must be filled before linking and emptied whenever the social login ends.
 */
using System.Reflection;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;

namespace RiziVari.Game.Online.Friends;

/// <summary>
/// Connects the signed-in account to the player's social account, only to find his social friends who also
/// play; it never signs anybody in to the game. Logging out of the backend ends the social login.
/// </summary>
public sealed class FacebookManager : Behaviour
{
    public const string FriendsPermission = Constants.Facebook.Permissions.Friends;

    /// <summary>
    /// True from the start of initialisation until the provider's callback, so a resume in between
    /// does not start a second one.
    /// </summary>
    public bool initialising;

    /// <summary>
    /// Filled only by a login made in this run. A provider session that is already logged in
    /// therefore still fails HasFriendsPermission, and Login asks the provider again.
    /// </summary>
    public static List<string> readPermissions = new();

    static FacebookManager() => Engine.ResetHooks += () => readPermissions = new List<string>();

    protected override void Awake()
    {
        if (SocialIdentityProvider.Initialised)
        {
            // Consent goes in before ActivateApp, so that the activation already runs under the
            // player's choice.
            SetPrivacyFromPrivacySettings();
            SocialIdentityProvider.ActivateApp();
        }
        else StartInitialising();
        // Removing first keeps a single subscription if Awake runs again; removing an absent
        // handler does nothing.
        ChilliConnectManager.onLoggedOut -= OnChilliConnectLoggedOut;
        ChilliConnectManager.onLoggedOut += OnChilliConnectLoggedOut;
    }

    protected override void OnDestroy() => ChilliConnectManager.onLoggedOut -= OnChilliConnectLoggedOut;

    protected override void OnApplicationPause(bool paused)
    {
        // Only the resume matters: it reapplies consent, which may have changed, or starts the
        // provider if it is neither up nor starting.
        if (paused) return;
        if (SocialIdentityProvider.Initialised)
        {
            SetPrivacyFromPrivacySettings();
            SocialIdentityProvider.ActivateApp();
        }
        else if (!initialising) StartInitialising();
    }

    private void StartInitialising()
    {
        initialising = true;
        SocialIdentityProvider.Initialise(() =>
        {
            initialising = false;
            SetPrivacyFromPrivacySettings();
            SocialIdentityProvider.ActivateApp();
        });
    }

    public static bool IsReady() => SocialIdentityProvider.Initialised;

    public static bool IsLoggedIn() => SocialIdentityProvider.IsLoggedIn;

    /// <summary>
    /// Both tests are needed, because the list is a copy and could outlast the provider's own
    /// session.
    /// </summary>
    public static bool HasReadPermission(string permission) => IsLoggedIn() && readPermissions.Contains(permission);

    public static bool HasFriendsPermission() => HasReadPermission(FriendsPermission);

    /// <summary>The provider's data collection follows the player's analytics consent.</summary>
    public static void SetPrivacyFromPrivacySettings()
    {
        // An early call is dropped without loss, since the initialisation callback applies the
        // settings again.
        if (!IsReady()) return;
        SocialIdentityProvider.AdvertiserIdCollection = PrivacyManager.GivenAnalyticsConsent;
        SocialIdentityProvider.AutoLogAppEvents = PrivacyManager.GivenAnalyticsConsent;
    }

    /// <summary>Logs in to the provider when this run has no friends permission yet, then links and imports.</summary>
    public static void Login(Action? success, Action? failed)
    {
        if (HasFriendsPermission())
        {
            LinkFacebookToChilliConnect(success, failed);
            return;
        }
        SocialIdentityProvider.Login([FriendsPermission], result =>
        {
            if (result.LoggedIn)
            {
                // Copied before linking, because the link's callback checks this list. A player
                // may log in yet refuse the friends permission; the link is still attempted and
                // the refusal is reported there.
                readPermissions = SocialIdentityProvider.GrantedPermissions.ToList();
                LinkFacebookToChilliConnect(success, failed);
            }
            else if (result.Cancelled)
            {
                failed?.Invoke();
                UniversalPopupHelper.ShowErrorPopup("ID_FACEBOOK_LOGIN_CANCELLED");
            }
            else
            {
                failed?.Invoke();
                UniversalPopupHelper.InstantiateErrorPopup(null, "ID_FACEBOOK_LOGIN_ERROR", null)?.SetMessage("ID_FACEBOOK_LOGIN_ERROR", [result.Error]).Show();
            }
        });
    }

    /// <summary>Links the provider's account to the signed-in player; the token goes to the backend only.</summary>
    public static void LinkFacebookToChilliConnect(Action? success, Action? failed)
    {
        // Without a login, a token or a backend client, the caller gets the failed callback and no
        // popup is shown.
        if (!IsLoggedIn() || SocialIdentityProvider.AccessToken is not { } token || ChilliConnectManager.ChilliConnect is not { } client)
        {
            failed?.Invoke();
            return;
        }
        client.PlayerAccounts.LinkFacebookAccount(new LinkFacebookAccountRequest(token, true, true), (_, _) =>
        {
            if (HasFriendsPermission())
            {
                AddFacebookFriends();
                // Runs once the friends request has been issued, without waiting for its answer;
                // an error there is only logged.
                success?.Invoke();
            }
            else
            {
                UniversalPopupHelper.ShowErrorPopup("ID_FACEBOOK_NO_FRIENDS_PERMISSION");
                // The backend link has succeeded at this point, but failed is still called because
                // the friends cannot be read.
                failed?.Invoke();
            }
        }, (_, error) =>
        {
            ChilliConnectManager.LogError("Facebook Link Error: " + ErrorName(error.ErrorCode));
            UniversalPopupHelper.ShowErrorPopup("ID_FACEBOOK_LINK_ERROR");
            // A refused link also ends the social login and empties the permissions, so the next
            // Login starts from the provider's dialog instead of taking the shortcut.
            SocialIdentityProvider.Logout();
            OnFacebookLoggedOut();
            failed?.Invoke();
        });
    }

    /// <summary>Marks the social friends who play in their player records; the game's friends list is left alone.</summary>
    public static void AddFacebookFriends()
    {
        if (!HasFriendsPermission() || ChilliConnectManager.ChilliConnect is not { } client) return;
        client.PlayerAccounts.GetFacebookFriends(Empty.Value, (_, response) =>
        {
            foreach (var friend in response.Friends)
                RiziVariPlayerManager.GetRiziVariPlayer(friend.ChilliConnectId).SetFacebookData(friend.FacebookId, friend.FacebookName);
            if (response.Friends.Count == 0)
            {
                UniversalPopupHelper.ShowErrorPopup("ID_FACEBOOK_NO_FRIENDS_FOUND");
                return;
            }
            UniversalPopupHelper.InstantiateSuccessPopup(null, "ID_FACEBOOK_FRIENDS_ADDED", null)
                ?.SetMessage("ID_FACEBOOK_FRIENDS_ADDED", [LocalisationManager.GetPluralString(response.Friends.Count, "PLURAL_FRIENDS")]).Show();
        }, (_, error) => ChilliConnectManager.LogError("Error getting facebook friends. " + error.ErrorDescription));
    }

    public static void OnChilliConnectLoggedOut()
    {
        SocialIdentityProvider.Logout();
        OnFacebookLoggedOut();
    }

    public static void OnFacebookLoggedOut() => readPermissions = new List<string>();

    /// <summary>
    /// Searches the public constants of ErrorCodes for the first int equal to the code. IsLiteral
    /// is tested first because GetRawConstantValue throws on a field that is not a constant. A code
    /// without a match is given as its digits.
    /// </summary>
    private static string ErrorName(int code) =>
        typeof(ErrorCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
            .FirstOrDefault(f => f.IsLiteral && f.GetRawConstantValue() is int value && value == code)?.Name
        ?? code.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
