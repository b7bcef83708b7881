using System.Collections;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Core.Singletons;
using RiziVari.Game.Economy.AppVersion;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Economy.Support;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Online.Links;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Online.Session;

/// <summary>
/// The start-up flow: the splash screen while logging in, the privacy questions, the login or offline
/// screen while logged out, and after every login the set-up that ends on the main menu.
/// </summary>
public sealed class LoginFlowController : SingletonComponent<LoginFlowController>
{
    public const string NoConnectionMessage = "ID_POPUP_TEXT_ERROR_NO_INERTNET_CONNECTION";

    public Menu? splashScreen;
    public Menu? loginScreen;
    public Menu? mainManu;
    public Menu? offlineMenu;
    public Menu? tournamentMenu;

    // Set once the offline popup and file read ran for this stretch offline; cleared when it ends.
    private static bool offlineEntered;

    static LoginFlowController() => Engine.ResetHooks += () => offlineEntered = false;

    protected override void OnAwake()
    {
        Show(splashScreen);
        LocalPlayer.Initialise(); // the relays run before these handlers
        LoadSaveManager.Initialise();
        ChilliConnectManager.onChilliConnectLoginStatusChanged += HandelStatusChange;
        ChilliConnectManager.onLoggedIn += OnLoggedIn;
        ChilliConnectManager.onWillLogout += OnWillLogout;
        // Coins picked up and not yet sent are saved with the player's other files, so a quit or a
        // logout keeps them for that player.
        LoadSaveManager.onSaveToDisk += CurrencyManager.SaveToDisk;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this) && Instance is not null) return;
        ChilliConnectManager.onChilliConnectLoginStatusChanged -= HandelStatusChange;
        ChilliConnectManager.onLoggedIn -= OnLoggedIn;
        ChilliConnectManager.onWillLogout -= OnWillLogout;
        LoadSaveManager.onSaveToDisk -= CurrencyManager.SaveToDisk;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this)) return;
        Application.TargetFrameRate = 60;
        if (DebugRizivari.TestLevelModeEnabled) ChilliConnectManager.FakeLogin();
        else ChilliConnectManager.StartAppLaunchAutomaticLogin();
    }

    /// <summary>Shows the offline screen in place of the current one.</summary>
    public static void StartOfflineMode() => Show(Instance?.offlineMenu);

    private static void Show(Menu? menu)
    {
        if (menu.Exists() && !menu!.IsCurrentMenu()) menu.TransitionToMenu(MenuStackOptions.Pop);
    }

    /// <summary>The privacy questions, each waiting until answered; <paramref name="complete"/> runs at the end.</summary>
    public static IEnumerator GetPrivacyConsent(Action? complete, float initialDelay)
    {
        if (initialDelay > 0) yield return new WaitRealSeconds(initialDelay);
        if (DebugRizivari.TestLevelModeEnabled)
        {
            PrivacyManager.AgreeToPrivacyPolicy();
            PrivacyManager.SetOverAgeOfConsent();
            PrivacyManager.SetAnalyticsConsent(true);
        }
        if (LocalPlayer.IsLoggedIn() && !PrivacyManager.IsInitialised(LocalPlayer.GetPlayerId()))
            PrivacyManager.Initialise(LocalPlayer.GetPlayerId());
        UniversalPopup? popup = null;
        while (!PrivacyManager.HasAgreedToPrivacyPolicy)
        {
            // Agreeing is the only way on; a popup closed some other way is shown again.
            if (!popup.Exists() || popup!.IsDismissed) popup = PrivacyPopupsHelper.InstantiatePrivacyPolicyPopup();
            if (popup is null) break; // no popup templates (a scene without the framework)
            yield return null;
        }
        popup = null;
        while (!PrivacyManager.HasCheckedAge)
        {
            if (!popup.Exists() || popup!.IsDismissed) popup = PrivacyPopupsHelper.InstantiateDataPrivacyAgeCheckPopup();
            if (popup is null) break;
            yield return null;
        }
        if (!PrivacyManager.HasAskedForConsent)
        {
            popup = PrivacyPopupsHelper.InstantiateDataPrivacyConsentPopup("ID_POPUP_MESSAGE_CONSENT_ANALYTICS_SUPPORT", null, null);
            while (popup.Exists() && !popup!.IsDismissed) yield return null;
        }
        complete?.Invoke();
    }

    private void HandelStatusChange()
    {
        var status = ChilliConnectManager.GetStatus();
        if (status != ChilliConnectLoginStatus.LoggedOut) offlineEntered = false;
        switch (status)
        {
            case ChilliConnectLoginStatus.LoggedIn:
                break;
            case ChilliConnectLoginStatus.LoggedOut when ChilliConnectManager.HasInternetConnection():
                offlineEntered = false;
                Show(loginScreen);
                break;
            case ChilliConnectLoginStatus.LoggedOut:
                // Once per stretch offline: a status written again while offline repeats nothing.
                if (offlineEntered) break;
                offlineEntered = true;
                UniversalPopupHelper.ShowErrorPopup(NoConnectionMessage);
                LocalPlayer.RestoreLastPlayer();
                InventoryManager.LoadFromDisk();
                CurrencyManager.LoadFromDisk();
                Show(offlineMenu);
                break;
            default:
                Show(splashScreen);
                break;
        }
    }

    private void OnWillLogout()
    {
        // A login that never completed holds nobody's data: saving now would write it under a player's id.
        if (ChilliConnectManager.GetStatus() != ChilliConnectLoginStatus.LoggedIn) return;
        PrivacyManager.SyncConsentData();
        LoadSaveManager.SaveToCloudAndDisk();
    }

    private void OnLoggedIn()
    {
        LoadSaveManager.LoadFromDisk();
        StartRoutine(InitialiseGame());
    }

    private IEnumerator InitialiseGame()
    {
        if (ApplicationVersionManager.ShouldForceUpdate())
        {
            ShowForcedUpdate();
            yield break;
        }
        TrackingConsent.RegisterAppForAdNetworkAttribution();
        var privacy = GetPrivacyConsent(null, 0);
        while (privacy.MoveNext()) yield return privacy.Current;
        PrivacyManager.SaveConsentData();
        ChilliConnectManager.TryLinkDeviceId();
        GameListHelper.RefreshGamesAndPlayers(true, null, null);
        var matches = GamesManager.WaitWhileInitialising();
        while (matches.MoveNext()) yield return matches.Current;
        if (DeepLinkManager.HasDeepLinkAction())
        {
            Show(mainManu);
            DeepLinkManager.PerformDeepLinkAction();
        }
        // A framework without the tutorial has none to run.
        else if (TutorialFlowController.TutorialComplete || TutorialFlowController.Instance is null) Show(mainManu);
        else TutorialFlowController.StartTutorial();
    }

    private static void ShowForcedUpdate()
    {
        UniversalPopupHelper.UniversalPopup?.Instantiate()
            .SetHeading("ID_FORCE_VERSION_UPDATE_HEADING")
            .SetMessage("ID_FORCE_VERSION_UPDATE_MESSAGE")
            .SetButtonOption("ID_OPEN_GOOGLE_PLAY", WebPages.ShowStorePageStatic)
            .Show();
    }
}
