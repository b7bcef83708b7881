/*
 * Plays accounts on simulated devices that share one backend database but have their own folder,
 * client and callback queue. A device is created by logging its client in, and becomes the current
 * one when StartOn resets the engine, swaps the folder and client and loads the player's data. The
 * game managers are static, so just one device is current at a time and the tests switch between
 * them in turn. Work done on one device must be synced before the switch, because the next one
 * learns of it through the backend.
 */
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Tests.Online;

/// <summary>
/// One account played on two devices, each with its own data folder and client, one after the other as a
/// player switches devices; and two accounts reading each other's profiles.
/// </summary>
public class TwoDeviceTests : OnlineTest
{
    /// <summary>
    /// The queue belongs to the device's client, so waits for its answers must pump this queue and
    /// not another device's.
    /// </summary>
    private sealed record Device(string Folder, BackendClient Client, CallbackQueue Queue);

    private Device NewDevice(string name, LogInUsingChilliConnectRequest credentials)
    {
        var queue = new CallbackQueue();
        var client = NewClient(queue);
        // Logging in here gives the client its session once; StartOn can then switch back to the
        // device without the credentials.
        Call<LogInUsingChilliConnectRequest, LoginResponse>(client.PlayerAccounts.LogInUsingChilliConnect, credentials, queue);
        var folder = Path.Combine(DataFolder, name);
        Directory.CreateDirectory(folder);
        return new Device(folder, client, queue);
    }

    /// <summary>The device starts: its folder, its client, the login's loads of wallet, inventory and documents.</summary>
    private void StartOn(Device device, string playerId)
    {
        ChilliConnectManager.ChilliConnect = null; // the reset would close the other device's client
        // The order matters: the reset comes before the new folder and client are set, and both
        // must be in place before the managers initialise, since they load through them.
        Engine.Reset();
        AppData.SetRoot(device.Folder);
        ChilliConnectManager.ChilliConnect = device.Client;
        ChilliConnectManager.ChilliConnectId = playerId;
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.RetreivingData;
        // Each load adds one on success and has no failure callback, so a failed load leaves the
        // count below 3 and the wait unfulfilled. The login is completed only after all three have
        // answered.
        var answered = 0;
        CurrencyManager.Initialise(() => answered++, null);
        InventoryManager.Initialise(() => answered++, null);
        ChilliConnectPlayerDataManager.Initialise(() => answered++, null);
        PumpUntil(() => answered == 3, device.Queue);
        ChilliConnectManager.CompleteLogin(playerId);
    }

    /// <summary>
    /// Creates the account on the service directly, without a client or queue, so the test has
    /// credentials before any device exists.
    /// </summary>
    private static CreatePlayerResponse NewPlayer(BackendService service) => service.CreatePlayer(new CreatePlayerRequest()).Value;

    [Fact]
    public void APlayerOnTwoDataFoldersEndsWithOneBalanceInventoryAndProfile()
    {
        var player = NewPlayer(new BackendService(DatabasePath, options: FastOptions));
        var credentials = new LogInUsingChilliConnectRequest(player.ChilliConnectId, player.ChilliConnectSecret);
        var phone = NewDevice("phone", credentials);
        var tablet = NewDevice("tablet", credentials);

        StartOn(phone, player.ChilliConnectId);
        CurrencyManager.AddCurrency("COINS", 120);
        InventoryManager.AddItem("avatar_fox");
        // An unsynced quantity of 0 means the backend has taken the 120 coins. Switching before
        // that would let the tablet load an older balance.
        PumpUntil(() => CurrencyManager.GetUnsyncedCurrencyQuantity("COINS") == 0 && InventoryManager.HasItem("avatar_fox"), phone.Queue);

        StartOn(tablet, player.ChilliConnectId);
        // The tablet's folder is new, so the balance and the fox can only have come from the
        // backend.
        Assert.Equal(120, CurrencyManager.GetCurrencyQuantity("COINS"));
        Assert.True(InventoryManager.HasItem("avatar_fox"));
        var bought = false;
        CurrencyManager.TryPurchase("COINS", 45, () => bought = true, strict: true);
        InventoryManager.AddItem("avatar_owl");
        var local = LocalPlayer.GetRiziVariPlayer();
        var named = local.PublicProfile;
        named.displayName = "Tablet name";
        local.UpdatePublicProfile(named);
        var published = false;
        ChilliConnectPlayerDataManager.SyncPublicProfile(() => published = true, null);
        // Three independent operations are under way, the purchase, the item and the profile, and
        // the phone is started only when all of them have finished.
        PumpUntil(() => bought && published && InventoryManager.HasItem("avatar_owl"), tablet.Queue);

        StartOn(phone, player.ChilliConnectId);
        // 120 earned on the phone less 45 spent on the tablet gives 75. The phone's own files last
        // saw 120, so this also shows that the backend's balance replaces the stored one, with
        // nothing left to sync.
        Assert.Equal((75, 0), (CurrencyManager.GetCurrencyQuantity("COINS"), CurrencyManager.GetUnsyncedCurrencyQuantity("COINS")));
        Assert.True(InventoryManager.HasItem("avatar_owl") && InventoryManager.HasItem("avatar_fox"));
        Assert.Equal("Tablet name", RiziVariPlayerManager.GetRiziVariPlayer(player.ChilliConnectId).DisplayName);

        // Each device's own files hold what it last saw, for a start without a connection.
        AppData.SetRoot(tablet.Folder);
        LocalPlayer.profileData.chilliConnectId = player.ChilliConnectId;
        // These loads take no callback and no queue is pumped, so the values have to be in place
        // when the calls return.
        CurrencyManager.LoadFromDisk();
        InventoryManager.LoadFromDisk();
        Assert.Equal(75, CurrencyManager.GetCurrencyQuantity("COINS"));
        Assert.True(InventoryManager.HasItem("avatar_owl"));
    }

    [Fact]
    public void TwoPlayersReadEachOthersPublishedProfiles()
    {
        var service = new BackendService(DatabasePath, options: FastOptions);
        var ann = NewPlayer(service);
        var bob = NewPlayer(service);
        var annDevice = NewDevice("ann", new LogInUsingChilliConnectRequest(ann.ChilliConnectId, ann.ChilliConnectSecret));
        var bobDevice = NewDevice("bob", new LogInUsingChilliConnectRequest(bob.ChilliConnectId, bob.ChilliConnectSecret));

        // Both profiles are published in this pass before either is read in the next. In a single
        // pass Ann would look for Bob's name before he had published it.
        foreach (var (device, me, name) in new[] { (annDevice, ann, "Ann"), (bobDevice, bob, "Bob") })
        {
            StartOn(device, me.ChilliConnectId);
            var local = LocalPlayer.GetRiziVariPlayer();
            var profile = local.PublicProfile;
            profile.displayName = name;
            profile.avatarId = "avatar_" + name;
            local.UpdatePublicProfile(profile);
            var done = false;
            ChilliConnectPlayerDataManager.SyncPublicProfile(() => done = true, null);
            PumpUntil(() => done, device.Queue);
        }

        foreach (var (device, me, other, expected) in new[] { (annDevice, ann, bob, "Bob"), (bobDevice, bob, ann, "Ann") })
        {
            StartOn(device, me.ChilliConnectId);
            var done = false;
            // Success and failure both end the wait, so a failed refresh shows up in the
            // comparison below as a wrong name or avatar.
            RiziVariPlayerManager.RefreshPlayerProfiles([other.ChilliConnectId], false, () => done = true, () => done = true);
            PumpUntil(() => done, device.Queue);
            var seen = RiziVariPlayerManager.GetRiziVariPlayer(other.ChilliConnectId);
            Assert.Equal((expected, "avatar_" + expected), (seen.DisplayName, seen.AvatarId));
        }
    }
}
