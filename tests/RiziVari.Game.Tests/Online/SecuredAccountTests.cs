/*
 * Plays out a move between devices in one process: a "phone" install earns coins, an item, an
 * avatar and a friend, secures the account through the popup, and a "tablet" install logs in with
 * the same e-mail and password. StartOn switches from one install to the other by resetting the
 * engine and pointing it at another data folder. Both clients use the same backend database, so
 * whatever the tablet shows has to have been synced there by the phone first.
 */
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens.Account;

namespace RiziVari.Game.Tests.Online;

/// <summary>An account secured on one install is logged in with e-mail on another, with its coins, items, avatar and friends.</summary>
public class SecuredAccountTests : OnlineTest
{
    /// <summary>
    /// Sets up an install in login order: detach the old client, reset the engine, choose the
    /// folder, then attach the new client and load the player's data before completing the login.
    /// Detaching first keeps the reset from working through the previous install's client.
    /// </summary>
    private void StartOn(string folder, BackendClient client, CallbackQueue queue, string playerId)
    {
        ChilliConnectManager.ChilliConnect = null;
        Engine.Reset();
        Directory.CreateDirectory(folder);
        AppData.SetRoot(folder);
        FriendsManager.BindCloudData();
        ChilliConnectManager.ChilliConnect = client;
        ChilliConnectManager.ChilliConnectId = playerId;
        LocalPlayer.profileData.chilliConnectId = playerId;
        // The login is shown as still retrieving data while the three managers load, and becomes
        // complete only through CompleteLogin at the end.
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.RetreivingData;
        var answered = 0;
        CurrencyManager.Initialise(() => answered++, null);
        InventoryManager.Initialise(() => answered++, null);
        ChilliConnectPlayerDataManager.Initialise(() => answered++, null);
        // All three managers must report success. They get no failure callback, so a failed load
        // keeps the count below 3 and the wait is never satisfied.
        PumpUntil(() => answered == 3, queue);
        ChilliConnectManager.CompleteLogin(playerId);
    }

    private static InputField Field(string name, string text)
    {
        var field = new SceneObject(name).AddComponent<InputField>();
        // Sets the text without raising the field's change event, so no listener reacts while the
        // popup is being prepared.
        field.SetTextWithoutNotify(text);
        return field;
    }

    [Fact]
    public void AnAccountSecuredOnOneInstallLogsInOnAnotherWithItsCoinsItemsAndAvatarAndFriends()
    {
        var service = new BackendService(DatabasePath, options: FastOptions);
        var player = service.CreatePlayer(new CreatePlayerRequest()).Value;
        var friend = service.CreatePlayer(new CreatePlayerRequest()).Value.ChilliConnectId;
        var phoneQueue = new CallbackQueue();
        var phone = NewClient(phoneQueue);
        Call<LogInUsingChilliConnectRequest, LoginResponse>(phone.PlayerAccounts.LogInUsingChilliConnect,
            new LogInUsingChilliConnectRequest(player.ChilliConnectId, player.ChilliConnectSecret), phoneQueue);
        StartOn(Path.Combine(DataFolder, "phone"), phone, phoneQueue, player.ChilliConnectId);
        CurrencyManager.AddCurrency("COINS", 80);
        InventoryManager.AddItem("AVATAR_HALLOWEEN_0");
        var local = LocalPlayer.GetRiziVariPlayer();
        local.AvatarId = "AVATAR_HALLOWEEN_0";
        var published = false;
        ChilliConnectPlayerDataManager.SyncPublicProfile(() => published = true, null);
        FriendsManager.AddFriendInternal(friend);
        ChilliConnectPlayerDataManager.SyncFriendsData();
        // Waits until profile, item, coins and friends have all gone through. Moving on earlier
        // would let the tablet load an account that is still missing some of them.
        PumpUntil(() => published && InventoryManager.HasItem("AVATAR_HALLOWEEN_0") && CurrencyManager.GetUnsyncedCurrencyQuantity("COINS") == 0
            && ChilliConnectPlayerDataManager.friendsDataSyncer.cloudDataJson == FriendsManager.ToJson(), phoneQueue);

        // Secured through the account screen's popup, with consent to collect data given.
        PrivacyManager.consentData.isConsentingAge = true;
        PrivacyManager.consentData.analyticsConsent = true;
        var popup = new SceneObject("Secure").AddComponent<SecureWithEmailPopup>();
        popup.emailField = Field("Email", "golfer@example.com");
        popup.passwordField = Field("Password", "secret12");
        popup.passwordConfirmationField = Field("Confirm", "secret12");
        Assert.True(popup.IsInputValid());
        // The popup dismisses itself once the account is secured, so its dismissal is the signal
        // to wait for.
        popup.OnSecureAccount();
        PumpUntil(() => popup.IsDismissed, phoneQueue);
        Assert.True(LocalPlayer.HasSecuredAccount());

        var tabletQueue = new CallbackQueue();
        var tablet = NewClient(tabletQueue);
        var login = Call<LogInUsingEmailRequest, LoginResponse>(tablet.PlayerAccounts.LogInUsingEmail,
            new LogInUsingEmailRequest("golfer@example.com", "secret12"), tabletQueue);
        // The e-mail login starts from a client that knows nothing of the phone's id or secret,
        // yet must lead to the same account.
        Assert.Equal(player.ChilliConnectId, login.ChilliConnectId);
        StartOn(Path.Combine(DataFolder, "tablet"), tablet, tabletQueue, login.ChilliConnectId);

        // The tablet's folder is separate from the phone's, so the 80 coins and the rest below
        // come from the backend and not from files on disk.
        Assert.Equal(80, CurrencyManager.GetCurrencyQuantity("COINS"));
        Assert.True(InventoryManager.HasItem("AVATAR_HALLOWEEN_0"));
        Assert.Equal("AVATAR_HALLOWEEN_0", LocalPlayer.GetRiziVariPlayer().AvatarId);
        Assert.Equal([friend], FriendsManager.GetFriendsIds());
    }
}
