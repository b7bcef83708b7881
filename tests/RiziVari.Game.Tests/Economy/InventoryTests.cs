/*
 * Checks the player's item counts against a real backend service running in the same process on a
 * database file. The constructor creates one player and logs in twice: directly, for a token the
 * tests use to change or read the service themselves, and through the client that InventoryManager
 * uses. The client's answers wait in a queue until Pump runs them, so a test decides when an
 * answer takes effect. Other tests use only the local calls and the save file.
 */
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Core;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Economy;

public class InventoryTests : GameTest
{
    /// <summary>
    /// Holds the client's callbacks until Pump runs them on the test's own thread.
    /// </summary>
    private readonly CallbackQueue queue = new();
    private readonly BackendClient client;
    private readonly BackendService service;
    private readonly string token;
    private readonly string playerId;

    public InventoryTests()
    {
        // One hashing iteration keeps the logins quick. The receipt key is the one TestStore
        // holds, for the purchases the tests make through it.
        service = new BackendService(DataPath("backend.db"), options: new BackendOptions { Pbkdf2Iterations = 1, StoreReceiptKey = TestStore.Key });
        var created = service.CreatePlayer(new CreatePlayerRequest()).Value;
        var login = service.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(created.ChilliConnectId, created.ChilliConnectSecret)).Value;
        (token, playerId) = (login.ConnectAccessToken, login.ChilliConnectId);
        client = new BackendClient(new InProcessBackendTransport(service), queue);
        ChilliConnectManager.ChilliConnect = client;
        client.PlayerAccounts.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(created.ChilliConnectId, created.ChilliConnectSecret), null, null);
        ChilliConnectManager.ChilliConnectId = playerId;
    }

    public override void Dispose()
    {
        // The client goes first because its transport still uses the service whose files are
        // released next.
        client.Dispose();
        BackendService.ReleaseFiles();
        base.Dispose();
    }

    /// <summary>
    /// Runs queued callbacks until the condition holds, and throws after the deadline so that a
    /// lost answer fails the test instead of hanging it.
    /// </summary>
    private void Pump(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60); // a guard against a hang, long enough for a busy machine
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no answer");
            queue.RunPendingCallbacks();
            Thread.Sleep(1);
        }
    }

    private void LoadAtLogin()
    {
        // The load's answer is applied only while the login is still in progress;
        // TheLoginsAnswerAfterALogoutAppliesNothing shows what a changed status does.
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.RetreivingData;
        var done = false;
        // Success and failure both end the wait, so a failed load shows up in the test's
        // assertions and not as a timeout.
        InventoryManager.Initialise(() => done = true, () => done = true);
        Pump(() => done);
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.LoggedIn;
    }

    [Fact]
    public void TheLoginCountsEveryBackendItemUnderItsKey()
    {
        // Bought as "remove_ads" but counted under "REMOVE_ADS". The two purchases, with another
        // item between them, add up to a quantity of 2.
        _ = TestStore.Buy(service, token, "remove_ads");
        _ = service.AddInventoryItem(token, new AddInventoryItemRequest("avatar_fox")).Value;
        _ = TestStore.Buy(service, token, "remove_ads");
        LoadAtLogin();
        Assert.True(InventoryManager.IsInitialised);
        Assert.Equal(2, InventoryManager.GetItemQuantity("REMOVE_ADS"));
        Assert.True(InventoryManager.HasRemoveAds());
        Assert.Equal(1, InventoryManager.GetItemQuantity("avatar_fox"));
        Assert.Equal(0, InventoryManager.GetItemQuantity("WORLD_PIRATES"));
    }

    [Fact]
    public void RemovingMoreThanIsHeldSaysSoAndLeavesZeroWithTheEntry()
    {
        InventoryManager.AddItemLocal("avatar_fox", 2);
        // Taking 3 from 2 stops at 0 instead of going to -1, and the entry stays in the list.
        InventoryManager.RemoveItemLocal("avatar_fox", 3);
        Assert.Contains("Inventory: Not enough item (avatar_fox) quantity (2) to consume! quantity: 3", SupportLog);
        Assert.Equal(0, InventoryManager.GetItemQuantity("avatar_fox"));
        Assert.Single(InventoryManager.inventory.items);
        InventoryManager.RemoveItemLocal("never", 1);
        Assert.Contains("Inventory: No item to consume! never", SupportLog);
    }

    [Fact]
    public void AnItemCountsOnlyOnceTheBackendConfirmsItAndIsWrittenAtOnce()
    {
        LoadAtLogin();
        InventoryManager.AddItem("avatar_fox");
        // The queue has not been pumped since the request, so no answer can have been counted yet.
        Assert.Equal(0, InventoryManager.GetItemQuantity("avatar_fox"));
        Pump(() => InventoryManager.HasItem("avatar_fox"));
        // The test makes no save call, so the confirmed addition must have written the file
        // itself.
        Assert.Contains("avatar_fox", SaveFileSystem.ReadFile(SaveFileSystem.GetPlayerSpecificFileName(playerId, InventoryManager.fileName)));

        InventoryManager.RemoveItem("avatar_fox");
        Pump(() => !InventoryManager.HasItem("avatar_fox"));
        // Asks the service directly, to show that the removal reached the backend and not just the
        // local count.
        Assert.Empty(service.GetInventory(token).Value.Items);
    }

    [Fact]
    public void AFailedAdditionChangesNothing()
    {
        LoadAtLogin();
        InventoryManager.AddItem("bad key with spaces and \u0001");
        // The logged error is the sign that the refusal has arrived; only then does an empty list
        // prove anything.
        Pump(() => SupportLog.Contains("Inventory: Error adding item: "));
        Assert.Empty(InventoryManager.inventory.items);
    }

    [Fact]
    public void TheLoginsAnswerAfterALogoutAppliesNothing()
    {
        _ = TestStore.Buy(service, token, "remove_ads");
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.RetreivingData;
        var failed = false;
        InventoryManager.Initialise(null, () => failed = true);
        // The logout falls between the request and the pumping of its answer, so the answer meets
        // an ended session and must take the failure path.
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.LoggedOut;
        Pump(() => failed);
        Assert.False(InventoryManager.HasRemoveAds());
        Assert.False(InventoryManager.IsInitialised);
    }

    [Fact]
    public void TheFileGivesBackTheSameKeysCountsAndOrderOffline()
    {
        LocalPlayer.profileData.chilliConnectId = playerId;
        InventoryManager.AddItemLocal("WORLD_PIRATES", 1);
        InventoryManager.AddItemLocal("REMOVE_ADS", 2);
        InventoryManager.AddItemLocal("avatar_fox", 1);
        // Leaves an entry with quantity 0, so the round trip also covers items that are used up.
        InventoryManager.RemoveItemLocal("avatar_fox", 1);
        InventoryManager.SaveToDisk();
        var before = InventoryManager.inventory.items.Select(i => (i.itemKey, i.quantity)).ToList();
        InventoryManager.Reset();
        InventoryManager.LoadFromDisk();
        Assert.Equal(before, InventoryManager.inventory.items.Select(i => (i.itemKey, i.quantity)));
        // Counts read from disk do not make the inventory initialised; in these tests only the
        // login's load does.
        Assert.False(InventoryManager.IsInitialised);
        // The exact text pins the order of insertion and the zero entry, which a comparison of
        // counts alone would miss.
        Assert.Equal("{\"items\":[{\"itemKey\":\"WORLD_PIRATES\",\"quantity\":1},{\"itemKey\":\"REMOVE_ADS\",\"quantity\":2},{\"itemKey\":\"avatar_fox\",\"quantity\":0}]}",
            SaveFileSystem.ReadFile(SaveFileSystem.GetPlayerSpecificFileName(playerId, InventoryManager.fileName)));
    }
}
