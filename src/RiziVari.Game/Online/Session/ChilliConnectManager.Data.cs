/*
 * Takes a login from accepted credentials to the logged-in status, and clears it again at logout.
 * GetPlayerProfile fills the account fields and calls GetPlayerData, which starts the four loads;
 * each answer goes through StartLoad to CheckLoginComplete, which ends in CompleteLogin or Logout.
 * The static flags and the login status are shared by these steps, so a backend callback first
 * checks that the status is still the one its step set.
 */
using RiziVari.Backend.Contracts.Catalogue;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Economy.AppVersion;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Online.Players;
using GameConfiguration = RiziVari.Game.Core.Config.Constants.ChilliConnect.MetadataKeys.GameConfiguration;

namespace RiziVari.Game.Online.Session;

public sealed partial class ChilliConnectManager
{
    /// <summary>One of the four loads that must answer before a login completes: given success and failure actions.</summary>
    internal delegate void LoginLoad(Action onSuccess, Action onFailed);

    /// <summary>The four loads, in the order they start: cloud player data, inventory, wallet, catalogue metadata.</summary>
    internal static readonly LoginLoad[] loginLoads = new LoginLoad[4];

    /// <summary>
    /// These record that a load has answered, not that it succeeded; a failure sets its flag too
    /// and is remembered in loginError.
    /// </summary>
    internal static bool playerDataComplete, inventoryComplete, currencyComplete, metadataComplete;
    internal static bool loginError;

    /// <summary>
    /// Run by the static constructor and the engine reset hook, so a replaced entry in the array
    /// lasts only until the next reset.
    /// </summary>
    private static void ResetLoginLoads()
    {
        loginLoads[0] = ChilliConnectPlayerDataManager.Initialise;
        loginLoads[1] = InventoryManager.Initialise;
        loginLoads[2] = CurrencyManager.Initialise;
        loginLoads[3] = InitialiseMetadata;
        playerDataComplete = inventoryComplete = currencyComplete = metadataComplete = loginError = false;
    }

    private static void GetPlayerProfile(Action? success)
    {
        SetChilliConnectLoginStatus(ChilliConnectLoginStatus.RetreivingProfile);
        Client().PlayerAccounts.GetPlayerDetails(Empty.Value,
            (_, details) =>
            {
                // A logout during the request changes the status; without this check the late
                // answer would refill the cleared account fields.
                if (!InState(ChilliConnectLoginStatus.RetreivingProfile)) return;
                ChilliConnectId = details.ChilliConnectId;
                DisplayName = details.DisplayName;
                Email = details.Email;
                Username = details.UserName;
                FriendLinkToken = details.FriendLinkToken ?? "";
                GetPlayerData(success);
            },
            (_, error) =>
            {
                if (!InState(ChilliConnectLoginStatus.RetreivingProfile)) return;
                Logout();
                LogError("An error occurred while retrieving player details: " + error.ErrorDescription);
            });
    }

    private static void GetPlayerData(Action? success)
    {
        // Cleared before any load starts, because a load may answer inside its own call and
        // clearing later would lose that answer.
        playerDataComplete = inventoryComplete = currencyComplete = metadataComplete = loginError = false;
        SetChilliConnectLoginStatus(ChilliConnectLoginStatus.RetreivingData);
        StartLoad(loginLoads[0], () => playerDataComplete = true, success);
        StartLoad(loginLoads[1], () => inventoryComplete = true, success);
        StartLoad(loginLoads[2], () => currencyComplete = true, success);
        StartLoad(loginLoads[3], () => metadataComplete = true, success);
        if (DebugRizivari.IsDebugBuild && editorActsAsMobileDevice) FetchMatchTypeSettingsFromCloud(1);
    }

    private static void StartLoad(LoginLoad load, Action markAnswered, Action? success)
    {
        // Each load answers once: a second answer must not stand in for a load still outstanding.
        var answered = false;
        void Answer(bool failed)
        {
            if (answered) return;
            answered = true;
            if (!InState(ChilliConnectLoginStatus.RetreivingData)) return;
            markAnswered();
            // Must precede the check below: if the fourth answer is the failure, checking first
            // would complete the login.
            if (failed) loginError = true;
            CheckLoginComplete(success);
        }
        try
        {
            load(() => Answer(false), () => Answer(true));
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException or ArgumentException)
        {
            // Client() throws InvalidOperationException when there is no client. Counting that as
            // a failed answer lets the login end in a logout instead of waiting forever; other
            // exception types pass through.
            LogError("A login load could not start: " + e.Message);
            Answer(true);
        }
    }

    private static void CheckLoginComplete(Action? success)
    {
        if (!InState(ChilliConnectLoginStatus.RetreivingData)) return;
        // With three flags set and one outstanding this returns, even after a failure; only the
        // fourth answer decides between login and logout.
        if (!(playerDataComplete && inventoryComplete && currencyComplete && metadataComplete)) return;
        if (loginError) Logout();
        else CompleteLogin(success);
    }

    private static void CompleteLogin(Action? success)
    {
        // The status is written first, so onLoggedIn listeners and then the success action already
        // see the new status.
        SetChilliConnectLoginStatus(ChilliConnectLoginStatus.LoggedIn);
        onLoggedIn?.Invoke();
        success?.Invoke();
    }

    /// <summary>The catalogue metadata: the required minimum version of the app.</summary>
    private static void InitialiseMetadata(Action onSuccess, Action onFailed)
    {
        Client().Catalog.GetMetadataDefinitions(new GetMetadataDefinitionsRequest(),
            (_, response) =>
            {
                if (!InState(ChilliConnectLoginStatus.RetreivingData))
                {
                    // Leaves the minimum version untouched; StartLoad then drops this answer
                    // because the status has moved on.
                    onFailed();
                    return;
                }
                foreach (var item in response.Items)
                {
                    if (item.Key != GameConfiguration.Key) continue;
                    if (item.CustomData is not null && item.CustomData.TryGetValue(GameConfiguration.RequiredMinimumVersion, out var minimum))
                        ApplicationVersionManager.SetRequiredMinimumVersion(minimum);
                }
                // Reached also when the key or its version entry is absent, so missing metadata
                // does not fail the login.
                onSuccess();
            },
            (_, error) =>
            {
                LogError("Error getting metadata definitions: " + error.ErrorDescription);
                onFailed();
            });
    }

    /// <summary>Saves, resets the stores and clears the account; the stored credentials and methods stay.</summary>
    public static void Logout()
    {
        LocalPlayer.Initialise();
        // Raised while the status, account fields and session still stand, since SyncData writes
        // nothing unless IsLoggedIn holds.
        onWillLogout?.Invoke();
        PrivacyManager.Reset();
        InventoryManager.Reset();
        CurrencyManager.Reset();
        ChilliConnectPlayerDataManager.Reset();
        // Emptied before the status event, so its listeners never see a logged-out status with the
        // old account.
        ChilliConnectId = Username = Email = DisplayName = FriendLinkToken = "";
        ChilliConnect?.EndSession();
        SetChilliConnectLoginStatus(ChilliConnectLoginStatus.LoggedOut);
        onLoggedOut?.Invoke();
    }

    /// <summary>The developer test-level login: no backend, and <see cref="IsLoggedIn"/> stays false.</summary>
    public static void FakeLogin()
    {
        ChilliConnectId = FakeId;
        DisplayName = "FakeLogin";
        Email = Username = "";
        PrivacyManager.Initialise(FakeId);
        LocalPlayer.Initialise();
        // The cast selects the Action overload; a bare null would also fit the string one and not
        // compile.
        CompleteLogin((Action?)null);
    }
}
