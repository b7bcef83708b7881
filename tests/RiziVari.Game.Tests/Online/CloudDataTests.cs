/*
 * Runs the cloud save code against a backend database, with two simulated devices signed in to one
 * account. A Device bundles a client, its callback queue, a syncer and the owner whose items the
 * syncer reads and writes. The game's session is static, so Use must point it at a device before
 * that device syncs, and Sync then pumps the device's queue until the syncer's state changes. The
 * remaining tests use the game's own static syncers and managers for the login load, the
 * logged-out case and the public profile.
 */
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using static RiziVari.Game.Online.Session.ChilliConnectPlayerDataManager;

namespace RiziVari.Game.Tests.Online;

/// <summary>One account on two devices, each with its own client, its own copy of a locked document and its own owner.</summary>
public class CloudDataTests : OnlineTest
{
    /// <summary>A document owner whose merge is the union, as the friends list merges.</summary>
    private sealed class SetOwner
    {
        public readonly SortedSet<string> items = new(StringComparer.Ordinal);

        public string ToJson() => string.Join(",", items);

        /// <summary>
        /// Replaces the content, unlike Merge, which only adds. A merge can therefore never take an
        /// item away from this owner.
        /// </summary>
        public void FromJson(string json)
        {
            items.Clear();
            Merge(json);
        }

        public void Merge(string json)
        {
            foreach (var item in json.Split(',', StringSplitOptions.RemoveEmptyEntries)) items.Add(item);
        }
    }

    /// <summary>
    /// The queue is kept beside the client because callbacks arrive only when that queue is pumped;
    /// pumping another device's queue would leave this one waiting.
    /// </summary>
    private sealed record Device(BackendClient Client, CallbackQueue Queue, CloudDataSyncer Syncer, SetOwner Owner);

    private readonly LogInUsingChilliConnectRequest credentials;
    private readonly string playerId;

    public CloudDataTests()
    {
        // Creates the account straight on the shared database file, so the credentials work for
        // every client made later by NewDevice.
        var created = new BackendService(DatabasePath, options: FastOptions).CreatePlayer(new CreatePlayerRequest()).Value;
        credentials = new LogInUsingChilliConnectRequest(created.ChilliConnectId, created.ChilliConnectSecret);
        playerId = created.ChilliConnectId;
    }

    private Device NewDevice()
    {
        var queue = new CallbackQueue();
        var client = NewClient(queue);
        Call<LogInUsingChilliConnectRequest, LoginResponse>(client.PlayerAccounts.LogInUsingChilliConnect, credentials, queue);
        var owner = new SetOwner();
        var syncer = new CloudDataSyncer(CloudDataKeys.Friends);
        // Binds write, replace, merge and reset in that order. They are methods of this device's
        // owner, so two syncers for the same key still keep separate items.
        syncer.Bind(owner.ToJson, owner.FromJson, owner.Merge, owner.items.Clear);
        return new Device(client, queue, syncer, owner);
    }

    private void Use(Device device)
    {
        // The client is swapped on every call, but login is completed only the first time, since
        // both devices play as the same player.
        ChilliConnectManager.ChilliConnect = device.Client;
        if (!ChilliConnectManager.IsLoggedIn()) ChilliConnectManager.CompleteLogin(playerId);
    }

    /// <summary>One sync of the device's document, waiting for its answer.</summary>
    private void Sync(Device device)
    {
        Use(device);
        // The lock and the last known server text are taken together, because an accepted write or
        // a conflict moves at least one of them. A sync with nothing to send changes neither, so
        // this helper would wait in vain for it.
        var before = (device.Syncer.writeLock, device.Syncer.cloudDataJson);
        device.Syncer.SyncData();
        PumpUntil(() => (device.Syncer.writeLock, device.Syncer.cloudDataJson) != before, device.Queue);
    }

    private PlayerDataItem? Stored(Device device) =>
        Call<GetPlayerDataRequest, GetPlayerDataResponse>(device.Client.CloudData.GetPlayerData, new GetPlayerDataRequest(["Friends"]), device.Queue).Values.SingleOrDefault();

    [Fact]
    public void AWriteMadeWhileTheOtherDeviceWroteFirstIsMergedNeverLost()
    {
        var phone = NewDevice();
        var tablet = NewDevice();
        phone.Owner.items.Add("alice");
        Sync(phone);
        Assert.NotEqual(CloudDataSyncer.InitialWriteLock, phone.Syncer.writeLock);

        tablet.Owner.items.Add("bob"); // still holds lock "1": conflict
        Sync(tablet);
        Assert.Equal(["alice", "bob"], tablet.Owner.items);
        Assert.Equal(phone.Syncer.writeLock, tablet.Syncer.writeLock);
        // The syncer remembers the server's text, not the merged one. The owner now holds
        // "alice,bob" against a remembered "alice", and that difference is what makes the next
        // sync write.
        Assert.Equal("alice", tablet.Syncer.cloudDataJson);
        Sync(tablet); // the merge goes up with the server's lock

        phone.Owner.items.Add("carol");
        // The phone still has the lock from its first write, while the tablet has written since.
        // The first sync takes in bob, and the second sends all three names.
        Sync(phone); // conflict again, then the phone writes the union
        Sync(phone);
        Assert.Equal("alice,bob,carol", Stored(phone)!.Value);

        // Loads the stored item as a login would, which brings carol to the tablet without a write
        // of its own.
        tablet.Syncer.FromData(Stored(tablet)!);
        Assert.Equal(phone.Owner.items, tablet.Owner.items);
    }

    [Fact]
    public void SavingTwiceWithoutAChangeWritesOnce()
    {
        var phone = NewDevice();
        phone.Owner.items.Add("alice");
        Sync(phone);
        var firstLock = phone.Syncer.writeLock;
        Use(phone);
        // Calls SyncData directly, since Sync waits for a change that must not come here.
        phone.Syncer.SyncData();
        // An accepted write gives the document a new lock, so an unchanged one shows that no
        // second write arrived.
        Assert.Equal(firstLock, Stored(phone)!.WriteLock);
    }

    [Fact]
    public void TheLoginLoadHandsEachDocumentToItsOwnerAndLeavesMissingOnesReset()
    {
        var phone = NewDevice();
        var profile = RiziVariPlayerPublicProfile.Default;
        profile.displayName = "Putter";
        Call<SetPlayerDataRequest, SetPlayerDataResponse>(phone.Client.CloudData.SetPlayerData, new SetPlayerDataRequest("PublicProfile", profile.ToJson()), phone.Queue);
        var stats = Call<SetPlayerDataRequest, SetPlayerDataResponse>(phone.Client.CloudData.SetPlayerData,
            new SetPlayerDataRequest("Stats", "{\"stats\":[]}", "1"), phone.Queue);
        var loadedStats = "";
        // Owners are bound before the load, because the load delivers documents through these
        // delegates. The merge does nothing here, so the text can only have come through the
        // replace delegate.
        statsDataSyncer.Bind(() => loadedStats, json => loadedStats = json, _ => { }, () => loadedStats = "");
        var friends = new SetOwner();
        // Stale content for a document the server does not have. It must be gone after the load,
        // which proves that a missing document resets its owner.
        friends.items.Add("left over");
        friendsDataSyncer.Bind(friends.ToJson, friends.FromJson, friends.Merge, friends.items.Clear);

        ChilliConnectManager.ChilliConnect = phone.Client;
        ChilliConnectManager.ChilliConnectId = playerId;
        // Sets by hand the state a login is in while it fetches data, as this test starts the load
        // itself and does not call CompleteLogin.
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.RetreivingData;
        var (loaded, events) = (false, 0);
        onChilliPlayerDataLoaded += () => events++;
        ChilliConnectPlayerDataManager.Initialise(() => loaded = true, null);
        PumpUntil(() => loaded, phone.Queue);

        Assert.True(ChilliConnectPlayerDataManager.IsInitialised);
        Assert.Equal(1, events);
        Assert.Equal("Putter", RiziVariPlayerManager.GetRiziVariPlayer(playerId).DisplayName);
        Assert.Equal(("{\"stats\":[]}", stats.WriteLock), (loadedStats, statsDataSyncer.writeLock));
        Assert.Empty(friends.items);
        Assert.Equal(CloudDataSyncer.InitialWriteLock, friendsDataSyncer.writeLock);
    }

    [Fact]
    public void NothingIsWrittenOrCalledBackWhileNotLoggedIn()
    {
        var phone = NewDevice();
        ChilliConnectManager.ChilliConnect = phone.Client;
        ChilliConnectManager.CompleteLogin(ChilliConnectManager.FakeId); // the developer test level
        phone.Owner.items.Add("alice");
        phone.Syncer.SyncData();
        var called = false;
        ChilliConnectPlayerDataManager.SyncPublicProfile(() => called = true, (_, _) => called = true);
        ChilliConnectPlayerDataManager.SyncDataWithCloud();
        // Adds the requests still queued to one for any callback already made, so zero means that
        // neither happened.
        Assert.Equal(0, phone.Queue.PendingCount + (called ? 1 : 0));
        // The device's client signed in with real credentials in NewDevice, so this read works
        // although the game's session carries the fake id.
        Assert.Null(Stored(phone));
    }

    [Fact]
    public void PublishingTheProfileSendsTheUnlockedWorldsAndAppliesWhatWasSent()
    {
        var phone = NewDevice();
        Use(phone);
        var ok = false;
        ChilliConnectPlayerDataManager.SyncPublicProfile(() => ok = true, null);
        PumpUntil(() => ok, phone.Queue);
        var sent = Call<GetPlayerDataRequest, GetPlayerDataResponse>(phone.Client.CloudData.GetPlayerData,
            new GetPlayerDataRequest(["PublicProfile"]), phone.Queue).Values.Single().Value;
        var published = RiziVariPlayerPublicProfile.FromJson(sent);
        // Default profiles are not enough to pass: publishing has to stamp the last-seen time
        // before it sends.
        Assert.True(published.lastSeen > SerializableDateTime.MinValue);
        // Compares the text read back from the server with the local directory, so the player sees
        // the same profile that others fetch.
        Assert.Equal(published, RiziVariPlayerManager.GetRiziVariPlayer(playerId).PublicProfile);
        Assert.Contains("Successfully synced public profile", File.ReadAllText(RiziVari.Runtime.Storage.AppData.PathOf(LogFile.logFile)));
    }
}
