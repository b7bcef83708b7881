/*
 * Runs whole launches against an embedded backend and checks the screen, popups, login statuses
 * and stored files they end with. Launch only loads the scene; RunUntil then ticks frames while
 * the backend answers on its own thread, so results that depend on it are waited for. Relaunch
 * resets the statics but keeps the data folder and database, which is how a test plays a second
 * start. Anything set on a static, such as the status handler, the offline switch or the client
 * factory, therefore goes between Relaunch and Launch.
 */
using Microsoft.Data.Sqlite;
using RiziVari.Backend;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Menus;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Tests.Startup;

/// <summary>Launches of the running game, from the first scene to the first usable screen.</summary>
public class StartupFlowTests : StartupTest
{
    /// <summary>
    /// Filled by the handler from WatchStatus, in order. xUnit makes a new instance for each test,
    /// so the list starts empty.
    /// </summary>
    private readonly List<ChilliConnectLoginStatus> statuses = new();

    /// <summary>
    /// The event carries no value, so the handler reads the status at the moment of the change.
    /// Subscribe before Launch, or the first statuses are missed and the exact sequences no longer
    /// match.
    /// </summary>
    private void WatchStatus() => ChilliConnectManager.onChilliConnectLoginStatusChanged += () => statuses.Add(ChilliConnectManager.GetStatus());

    /// <summary>
    /// Writes the game configuration straight into the database, so it has to run before the launch
    /// that should read it. It works on an empty folder as well as on one that earlier launches
    /// have used.
    /// </summary>
    private void SetMinimumVersion(string json)
    {
        new BackendService(DatabasePath, options: FastOptions); // makes the schema and the catalogue
        // Without pooling, disposing the connection really closes the file, so no handle stays
        // open on the database the game is about to use.
        using var c = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "UPDATE metadata_definitions SET custom_data = @d WHERE key = 'GAME_CONFIGURATION'";
        cmd.Parameters.AddWithValue("@d", json);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// NaN equals neither -80 nor 0, so a mixer without this parameter fails the volume checks
    /// instead of passing as silence.
    /// </summary>
    private static float Fx() => AudioSystem.Mixer.GetFloat(GameFXVolumeManager.MixerParameter, out var db) ? db : float.NaN;

    /// <summary>
    /// For a device with no stored answers only: on a later launch no privacy question shows, and
    /// AnswerPrivacyQuestions would wait until its timeout.
    /// </summary>
    private void FirstLaunch()
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
    }

    [Fact]
    public void FirstLaunchAsksThePrivacyQuestionsInOrderThenLogsInByDeviceIdToTheMainMenu()
    {
        WatchStatus();
        Launch();
        Engine.Tick(1.0 / 60);
        Assert.Equal("SplashScreen", CurrentScreen);
        var asked = AnswerPrivacyQuestions();
        RunToMainMenu();

        Assert.Equal(["Your Privacy", "How Old Are You?", "Help Us Improve"], asked);
        // The whole sequence is compared, so an extra, missing or repeated status fails, not only
        // a wrong final one.
        Assert.Equal([ChilliConnectLoginStatus.LoggingIn, ChilliConnectLoginStatus.RetreivingProfile, ChilliConnectLoginStatus.RetreivingData, ChilliConnectLoginStatus.LoggedIn], statuses);
        Assert.Equal(ChilliConnectLoginMethod.MobileDeviceId, ChilliConnectSaveDataHelper.GetLastLoginMethod());
        Assert.Equal(ChilliConnectLoginMethod.MobileDeviceId, ChilliConnectSaveDataHelper.GetLastAutomaticLoginMethod());
        Assert.Equal(1, PlayerCount());
        Assert.True(LocalPlayer.IsLoggedIn());
        // The device id is a login secret: kept in protected storage, never in a log or a plain file.
        var deviceId = ProtectedStorage.Default.Get(DeviceIdentity.StorageKey)!;
        // The format is checked first, so the searches below look for a real id of 32 lower-case
        // hex digits.
        Assert.Matches("^[0-9a-f]{32}$", deviceId);
        Assert.DoesNotContain(deviceId, SupportLog);
        Assert.DoesNotContain(deviceId, File.ReadAllText(DataPath(Preferences.FileName)));
        Assert.DoesNotContain(Logged, e => e.Message.Contains(deviceId));
        // The answers are the player's, on the device and on the backend.
        Assert.True(File.Exists(DataPath(SaveFileSystem.GetPlayerSpecificFileName(PrivacyManager.fileName))));
        // The main menu can show before the backend has the answers; the flag clears once they are
        // synced.
        RunUntil(() => !PrivacyManager.settingsDirty, "the privacy sync");
    }

    [Fact]
    public void AFirstLaunchUnder16MakesAPlayerWithStoredCredentialsAndSkipsTheAnalyticsQuestion()
    {
        WatchStatus();
        Launch();
        var asked = AnswerPrivacyQuestions(ofAge: false);
        RunToMainMenu();
        Assert.Equal(["Your Privacy", "How Old Are You?"], asked);
        // Unlike a device id login, this one first creates a player, passes through LoggedOut, and
        // then logs in with the credentials it has just stored.
        Assert.Equal([ChilliConnectLoginStatus.CreatingPlayer, ChilliConnectLoginStatus.LoggedOut, ChilliConnectLoginStatus.LoggingIn,
            ChilliConnectLoginStatus.RetreivingProfile, ChilliConnectLoginStatus.RetreivingData, ChilliConnectLoginStatus.LoggedIn], statuses);
        Assert.Equal(ChilliConnectLoginMethod.ChilliConnectCredentials, ChilliConnectSaveDataHelper.GetLastLoginMethod());
        Assert.Equal(LocalPlayer.GetPlayerId(), ChilliConnectSaveDataHelper.GetCredentialsId());
        var secret = ChilliConnectSaveDataHelper.GetCredentialsSecret();
        Assert.DoesNotContain(secret, SupportLog);
        Assert.DoesNotContain(secret, File.ReadAllText(DataPath(Preferences.FileName)));
        Assert.False(PrivacyManager.GivenAnalyticsConsent);
    }

    [Fact]
    public void ALogoutThenALoginFromTheLoginScreenEndsOnTheMainMenuAgain()
    {
        FirstLaunch();
        // Kept to show that the device id leads back to the same player instead of making a new
        // one.
        var player = LocalPlayer.GetPlayerId();
        ChilliConnectManager.Logout();
        Engine.Tick(1.0 / 60);
        Assert.Equal("LoginScreen", CurrentScreen);
        ((LoginMenu)Screens.GetCurrentMenu()!).LoginWithDeviceId();
        RunToMainMenu();
        Assert.Equal(player, LocalPlayer.GetPlayerId());
        Assert.Null(TopPopup()); // the questions were answered and are not asked again
    }

    [Fact]
    public void TheBackendsPrivacyRecordWinsOverTheDeviceFileAtLogin()
    {
        FirstLaunch();
        // The backend must hold the answers before the device file is overwritten, or it would
        // have no record to win with.
        RunUntil(() => !PrivacyManager.settingsDirty, "the privacy sync");
        var file = DataPath(SaveFileSystem.GetPlayerSpecificFileName(PrivacyManager.fileName));
        // Blanks the answers on the device only. The two consent checks at the end can then hold
        // only if the values came from the backend.
        File.WriteAllText(file, JsonFieldSerializer.Serialize(PrivacyConsentData.NotSet));
        Relaunch();
        Launch();
        RunToMainMenu();
        Assert.True(PrivacyManager.IsAgeOfConsent);
        Assert.True(PrivacyManager.GivenAnalyticsConsent);
    }

    [Fact]
    public void TheFirstSceneLoadedAgainMakesNoSecondFrameworkAndASecondBackendComponentRemovesItself()
    {
        FirstLaunch();
        var client = ChilliConnectManager.ChilliConnect;
        SceneManager.LoadScene("Main");
        // Added while the first component is alive. One frame later the newcomer is gone, and the
        // client is still the same object, so the login survives.
        var extra = new SceneObject("Another backend").AddComponent<ChilliConnectManager>();
        Engine.Tick(1.0 / 60);
        Assert.False(extra.Exists());
        Assert.Same(client, ChilliConnectManager.ChilliConnect);
        Assert.Single(SceneManager.PersistentScene.Roots, r => r.Name.StartsWith("Framework"));
        Assert.True(ChilliConnectManager.IsLoggedIn());
    }

    [Fact]
    public void TheMainMenusPrivacyScreenAsksAgainAndLeavingItSendsTheNewAnswer()
    {
        FirstLaunch();
        RunUntil(() => !PrivacyManager.settingsDirty, "the first privacy sync");
        // Splitting on the message gives one piece more than there are messages: two syncs make
        // three pieces, and 3 - 1 = 2.
        int Syncs() => SupportLog.Split("Successfully synced privacy settings").Length - 1;
        var before = Syncs();
        var link = Screens.GetCurrentMenu()!.SceneObject.GetComponentsInChildren<MenuLinkButton>().Single(l => l.targetMenu == "PrivacyMenu");
        link.Open();
        var privacy = (PrivacyMenu)Screens.GetCurrentMenu()!;
        privacy.ShowConsentOptions();
        Answer(TopPopup()!, "No Thanks");
        // The answer takes effect on the device at once but stays marked as unsent; leaving the
        // screen is what sends it.
        Assert.False(PrivacyManager.GivenAnalyticsConsent);
        Assert.True(PrivacyManager.settingsDirty);
        privacy.Back();
        Engine.Tick(1.0 / 60);
        Assert.Equal("MainMenu", CurrentScreen);
        RunUntil(() => !PrivacyManager.settingsDirty, "the sync on leaving");
        // Exactly one more: neither giving the answer nor leaving the screen may cause a second
        // sync.
        Assert.Equal(before + 1, Syncs());
    }

    [Fact]
    public void ALaunchAfterAnEmailLoginShowsTheLoginScreenWithoutARequest()
    {
        ChilliConnectSaveDataHelper.SetLastLoginMethod(ChilliConnectLoginMethod.EmailAndPassword);
        WatchStatus();
        Launch();
        RunUntil(() => CurrentScreen == "LoginScreen", "the login screen");
        // LoggingIn is absent, which shows that no login was attempted before the screen appeared.
        Assert.Equal([ChilliConnectLoginStatus.LoggedOut], statuses);
    }

    [Fact]
    public void TheMainMenuShowsThePlayerAndCoinsAndHidesButtonsWhoseScreensDoNotExist()
    {
        FirstLaunch();
        var menu = (MainMenu)Screens.GetCurrentMenu()!;
        Assert.Equal(LocalPlayer.GetRiziVariPlayer().DisplayName, menu.playerName!.Text);
        // Two blank names would pass the comparison above, so the name must also have visible
        // text.
        Assert.False(string.IsNullOrWhiteSpace(menu.playerName.Text));
        Assert.Equal("0", menu.coins!.Text);
        // The label follows the wallet without a frame in between, and 1250 is shown with a
        // thousands separator.
        CurrencyManager.AddCurrencyUnsynced("COINS", 1250);
        Assert.Equal("1,250", menu.coins.Text);
        // Inactive links must be included, or the hidden buttons would be left out and only the
        // visible half of the rule tested.
        foreach (var link in menu.SceneObject.GetComponentsInChildren<MenuLinkButton>(includeInactive: true))
            Assert.Equal(link.Target() is not null, link.SceneObject.ActiveSelf);
        // At least one button must be hidden, otherwise the loop would pass without ever meeting a
        // link that has no screen.
        Assert.Contains(menu.SceneObject.GetComponentsInChildren<MenuLinkButton>(includeInactive: true), l => !l.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ASecondLaunchLogsTheSamePlayerInStraightToTheMainMenu()
    {
        FirstLaunch();
        var first = LocalPlayer.GetPlayerId();
        Relaunch();
        // Subscribed after Relaunch, since the reset of the statics would drop an earlier handler.
        WatchStatus();
        Launch();
        RunToMainMenu();
        Assert.Equal(first, LocalPlayer.GetPlayerId());
        // Still one player in the database, so the second launch logged in and did not register
        // again.
        Assert.Equal(1, PlayerCount());
        Assert.Null(TopPopup());
        Assert.Equal(ChilliConnectLoginStatus.LoggingIn, statuses[0]);
        Assert.Equal(2 + 1, SessionManager.Session); // first launch was session 2
    }

    [Fact]
    public void WithoutANetworkTheNoConnectionPopupShowsOnceThenTheOfflineScreenWithThePlayersFiles()
    {
        FirstLaunch();
        var player = LocalPlayer.GetPlayerId();
        CurrencyManager.AddCurrencyUnsynced("COINS", 7);
        InventoryManager.inventory.items.Add(new InventoryItem("REMOVE_ADS", 1));
        // Relaunch throws away what is in memory, so the coins and the item must be on disk before
        // it.
        Assert.True(LoadSaveManager.SaveToDisk());
        Relaunch();
        Reachability.ForceOffline = true;
        Launch();
        RunUntil(() => CurrentScreen == "OfflineScreen", "the offline screen");
        var popup = TopPopup()!;
        Assert.Contains("internet connection", popup.message!.Text);
        // The status written again while still offline repeats neither the popup nor the file read.
        InventoryManager.inventory.items.Clear();
        ChilliConnectManager.SetChilliConnectLoginStatus(ChilliConnectLoginStatus.LoggedOut);
        Engine.Tick(1.0 / 60);
        Assert.Same(popup, TopPopup());
        Assert.Single(PopupManager.Instance!.SceneObject.GetComponentsInChildren<UniversalPopup>());
        Assert.Empty(InventoryManager.inventory.items);
        // What was read at the cold start was the last player's files, not an empty player's.
        Assert.Equal(player, LocalPlayer.GetPlayerId());
        Assert.Equal(7, CurrencyManager.GetUnsyncedCurrencyQuantity("COINS"));
    }

    [Fact]
    public void ABackendHostThatDoesNotAnswerLeadsToTheOfflineScreen()
    {
        FirstLaunch();
        Relaunch();
        // Port 0 lets the system pick a free port. It is read while the listener runs and given up
        // by Stop, so a connection to that address finds nobody listening.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var dead = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)probe.LocalEndpoint).Port}/");
        probe.Stop();
        // The client and the reachability check both get the dead address. This comes after
        // Relaunch, which installs the embedded backend again.
        ChilliConnectManager.ClientFactory = q => BackendClient.ForServer(dead, q);
        Reachability.UseRemote(dead);
        Launch();
        RunUntil(() => CurrentScreen == "OfflineScreen", "the offline screen");
        Assert.Contains("internet connection", TopPopup()!.message!.Text);
        // A failed attempt leaves the stored login method as it was.
        Assert.Equal(ChilliConnectLoginMethod.MobileDeviceId, ChilliConnectSaveDataHelper.GetLastLoginMethod());
    }

    [Fact]
    public void TheOfflineScreenLogsInOnceTheNetworkIsBack()
    {
        FirstLaunch();
        Relaunch();
        Reachability.ForceOffline = true;
        Launch();
        RunUntil(() => CurrentScreen == "OfflineScreen", "the offline screen");
        var offline = (OfflineMenu)Screens.GetCurrentMenu()!;
        // One frame passes offline and one online, so the screen sees the change and not just the
        // final state.
        Engine.Tick(1.0 / 60);
        Reachability.ForceOffline = false;
        Engine.Tick(1.0 / 60);
        Assert.Equal("You're back online! Tap Go Online to log in.", offline.helpText!.Text);
        // The no-connection popup may still be up; it is closed here so that it does not stay over
        // the login.
        TopPopup()?.Dismiss();
        offline.GoOnline();
        RunToMainMenu();
    }

    /// <summary>
    /// The three ways to pass: a minimum that is not above the game, one that cannot be read as a
    /// version, and none at all. Only the unreadable one has to log an error.
    /// </summary>
    [Theory]
    [InlineData("{\"MinimumVersion\":\"1.5.0\"}")]
    [InlineData("{\"MinimumVersion\":\"latest\"}")]
    [InlineData("{}")]
    public void AMinimumVersionNotAboveTheGameGoesOnToTheMainMenu(string customData)
    {
        SetMinimumVersion(customData);
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        if (customData.Contains("latest")) Assert.True(LoggedError("malformed MinimumVersion"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMinimumVersionAboveTheGameStopsTheStartOnTheForcedUpdatePopup(bool answeredBefore)
    {
        if (answeredBefore)
        {
            // A player who has been through the privacy questions and the menus; the minimum rises since.
            FirstLaunch();
            Relaunch();
        }
        SetMinimumVersion("{\"MinimumVersion\":\"9.0\"}");
        Launch();
        // On a fresh device the privacy questions come before the update popup. A player who has
        // answered them gets none, and waiting for them would time out.
        if (!answeredBefore) AnswerPrivacyQuestions();
        RunUntil(() => TopPopup() is { } p && Heading(p) == "Update Needed", "the update popup");
        var popup = TopPopup()!;
        Assert.Equal("A new version of the game is out. Please update to keep playing.", popup.message!.Text);
        // The list holds a single button, so the popup offers no way to put the update off.
        Assert.Equal(["Update"], popup.SceneObject.GetComponentsInChildren<UniversalPopupButton>().Select(b => b.text!.Text));

        Answer(popup, "Update");
        Assert.Equal(Constants.URLs.androidStorePage, Links.LastOpened);
        // The flow has ended: the popup closes, and nothing follows it in this run.
        for (var i = 0; i < 120; i++) Engine.Tick(1.0 / 60);
        Assert.True(popup.IsDismissed);
        Assert.Null(TopPopup());
        // The login has succeeded and the splash is still up, so the version check holds the
        // player back after login and before the menu.
        Assert.Equal("SplashScreen", CurrentScreen);
        Assert.Equal(ChilliConnectLoginStatus.LoggedIn, ChilliConnectManager.GetStatus());
    }

    [Fact]
    public void MissingStoredCredentialsAtLaunchShowTheLoginScreenNotTheSplashForEver()
    {
        // The stored method asks for credentials that this fresh device does not have.
        ChilliConnectSaveDataHelper.SetLastLoginMethod(ChilliConnectLoginMethod.ChilliConnectCredentials);
        Launch();
        RunUntil(() => CurrentScreen == "LoginScreen", "the login screen");
    }

    [Fact]
    public void LaunchMainMenuAHoleAndBackKeepsTheManagersTheSoundsAndTheSaves()
    {
        FirstLaunch();
        // The instances are kept and compared by reference after each scene change, so a manager
        // that was destroyed and rebuilt would fail even if it worked.
        var sounds = SoundEffectManager.manager;
        var popups = PopupManager.Instance;
        var music = MusicController.Instance;
        var login = LoginFlowController.Instance;
        // At -80 dB the effects are silent on the main menu; the hole raises them to 0 dB and the
        // return lowers them again.
        Assert.Equal(-80f, Fx());

        SceneManager.LoadScene("RiziVari_1");
        // 150 frames are 2.5 seconds of game time, and the volume fade has to be over by then.
        for (var i = 0; i < 150; i++) Engine.Tick(1.0 / 60);
        Assert.Same(sounds, SoundEffectManager.manager);
        Assert.Same(popups, PopupManager.Instance);
        Assert.Same(music, MusicController.Instance);
        Assert.True(LocalisationManager.HasString("ID_OK"));
        // The hole wants its effects: after the fade the group is at full level.
        Assert.Equal(0f, Fx(), 2);

        SceneManager.LoadScene("Main");
        Screens.TransitionToMenu("MainMenu");
        for (var i = 0; i < 150; i++) Engine.Tick(1.0 / 60);
        Assert.Same(login, LoginFlowController.Instance);
        Assert.Same(sounds, SoundEffectManager.manager);
        Assert.Equal(-80f, Fx());
        Assert.True(ChilliConnectManager.IsLoggedIn());

        // Pausing saves the player's files; quitting empties the support log.
        Application.SetPaused(true);
        // The names are resolved for the logged-in player, so the files are looked for while the
        // login still holds. The file name is passed as the message, so a failure tells which one
        // is absent.
        foreach (var file in new[] { "GamesManager.json", "PlayerDataManager.json", "inventory.json", "ConsentSettings.json" })
            Assert.True(File.Exists(DataPath(SaveFileSystem.GetPlayerSpecificFileName(file))), file);
        Application.SetPaused(false);
        Application.Quit();
        Assert.Equal("", File.ReadAllText(DataPath(LogFile.logFile)));
    }
}
