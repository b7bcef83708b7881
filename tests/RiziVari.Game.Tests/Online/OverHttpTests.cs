/*
 * Runs the online code against a real web host on the local machine, so that requests pass through
 * HTTP instead of the in-process transport. The constructor starts the host on the test's
 * database, Game logs in one device with its own client and queue, and SignIn makes that game the
 * current one in ChilliConnectManager. The manager is static, so one game is signed in at a time,
 * though another game's client can still be called directly. Each wait must pump the queue of the
 * game whose answer it expects.
 */
using Microsoft.AspNetCore.Builder;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Host;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using static RiziVari.Game.Online.Session.ChilliConnectPlayerDataManager;

namespace RiziVari.Game.Tests.Online;

/// <summary>Profiles, documents and the wallet between games that reach the backend over HTTP.</summary>
public sealed class OverHttpTests : OnlineTest
{
    private readonly WebApplication host;
    private readonly Uri address;

    public OverHttpTests()
    {
        // Port 0 lets the system pick a free port, so runs don't collide; the real address is
        // known only after the start and is read from host.Urls. The low iteration count keeps
        // password hashing quick.
        host = BackendHost.Create([
            "--urls", "http://127.0.0.1:0", $"--Backend:DatabasePath={DatabasePath}", "--Backend:Pbkdf2Iterations=10",
            "--Backend:MatchOfTheDayTypeKey=", "--Logging:LogLevel:Default=Warning",
        ]);
        host.StartAsync().GetAwaiter().GetResult();
        address = new Uri(host.Urls.Single());
    }

    /// <summary>
    /// The host has to stop before the base class deletes the database files it works on. Dispose
    /// is synchronous, so the asynchronous steps are waited for here.
    /// </summary>
    public override void Dispose()
    {
        host.StopAsync().GetAwaiter().GetResult();
        ((IAsyncDisposable)host).DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    /// <summary>
    /// The client is handed to Own and so disposed with the test. The queue is returned with it
    /// because PumpUntil would otherwise pump the base class's queue, where this client's callbacks
    /// never arrive.
    /// </summary>
    private (BackendClient Client, CallbackQueue Queue, string Id) Game(string device)
    {
        var queue = new CallbackQueue();
        var client = BackendClient.ForServer(address, queue);
        Own(client);
        var id = Call<LogInUsingMobileDeviceRequest, LoginResponse>(client.PlayerAccounts.LogInUsingMobileDevice, new(device, "ANDROID", true), queue).ChilliConnectId;
        return (client, queue, id);
    }

    private static void SignIn((BackendClient Client, CallbackQueue Queue, string Id) game)
    {
        ChilliConnectManager.ChilliConnect = game.Client;
        ChilliConnectManager.CompleteLogin(game.Id);
    }

    [Fact]
    public void APublishedProfileIsReadByTheOtherPlayerButHisOtherDocumentsAreNot()
    {
        var ann = Game("device-ann");
        var bob = Game("device-bob");
        SignIn(ann);
        var local = LocalPlayer.GetRiziVariPlayer();
        var profile = local.PublicProfile;
        profile.displayName = "Ann";
        local.UpdatePublicProfile(profile);
        var published = false;
        SyncPublicProfile(() => published = true, null);
        PumpUntil(() => published, ann.Queue);
        Call<SetPlayerDataRequest, SetPlayerDataResponse>(ann.Client.CloudData.SetPlayerData, new SetPlayerDataRequest("Friends", "secret", "1"), ann.Queue);

        // Drops the profiles held in memory, so that Ann's name can only come from the server when
        // Bob reads it.
        RiziVariPlayerManager.Clear();
        SignIn(bob);
        var done = false;
        RiziVariPlayerManager.RefreshPlayerProfiles([ann.Id], false, () => done = true, () => done = true);
        PumpUntil(() => done, bob.Queue);
        Assert.Equal("Ann", RiziVariPlayerManager.GetRiziVariPlayer(ann.Id).DisplayName);

        foreach (var key in new[] { "PrivacySettings", "Stats", "Goals", "Friends" })
        {
            BackendError? error = null;
            // The success callback does nothing, so a read that was allowed would leave error null
            // and the wait would end in a timeout.
            bob.Client.CloudData.GetPlayerDataForChilliConnectIds(new GetPlayerDataForChilliConnectIdsRequest(key, [ann.Id]), (_, _) => { }, (_, e) => error = e);
            PumpUntil(() => error is not null, bob.Queue);
            Assert.Equal(ErrorCodes.PlayerDataNotPublic, error!.ErrorCode);
        }
    }

    [Fact]
    public void AWriteLockConflictOverHttpIsMergedFromTheServersCopy()
    {
        var phone = Game("device-phone");
        // This first write uses up lock "1" and leaves "alice" on the server under a new lock,
        // which sets up the conflict.
        Call<SetPlayerDataRequest, SetPlayerDataResponse>(phone.Client.CloudData.SetPlayerData, new SetPlayerDataRequest("Friends", "alice", "1"), phone.Queue);
        SignIn(phone);
        var merged = "";
        var syncer = new CloudDataSyncer(CloudDataKeys.Friends);
        // The local side offers "bob" and the third callback receives the server's copy, so merged
        // must become "alice".
        syncer.Bind(() => "bob", _ => { }, json => merged = json, () => { });
        syncer.SyncData(); // presents lock "1", which the server no longer holds
        PumpUntil(() => merged.Length > 0, phone.Queue);
        Assert.Equal("alice", merged);
        Assert.NotEqual(CloudDataSyncer.InitialWriteLock, syncer.writeLock);
    }

    [Fact]
    public void TheWalletCountsEachCoinOnceOverHttp()
    {
        var game = Game("device-wallet");
        SignIn(game);
        // The login stages are set by hand: the wallet is loaded while data is being retrieved,
        // and the status becomes LoggedIn only once that is done.
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.RetreivingData;
        var loaded = false;
        CurrencyManager.Initialise(() => loaded = true, null);
        PumpUntil(() => loaded, game.Queue);
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.LoggedIn;

        // Two additions and two syncs follow without pumping in between, so the second sync is
        // asked for before any answer to the first is handled. With the purchase the sum is 40 +
        // 10 - 45 = 5; sending the 40 twice would leave 45.
        CurrencyManager.AddCurrencyUnsynced("COINS", 40);
        CurrencyManager.SyncCurrency();
        CurrencyManager.AddCurrencyUnsynced("COINS", 10);
        CurrencyManager.SyncCurrency();
        var paid = false;
        CurrencyManager.TryPurchase("COINS", 45, () => paid = true, strict: true);
        // The payment callback is not the end: the unsynced amount must also reach zero before the
        // backend's balance can be compared with the local one.
        PumpUntil(() => paid && CurrencyManager.GetUnsyncedCurrencyQuantity("COINS") == 0, game.Queue);
        var backend = Call<GetCurrencyBalanceRequest, GetCurrencyBalanceResponse>(game.Client.Economy.GetCurrencyBalance, new GetCurrencyBalanceRequest(), game.Queue);
        Assert.Equal(5, backend.Balances.Single(b => b.Key == "COINS").Balance);
        Assert.Equal(5, CurrencyManager.GetCurrencyQuantity("COINS"));
    }
}
