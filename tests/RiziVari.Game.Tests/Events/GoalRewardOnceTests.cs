/*
 * Checks that a completed avatar goal puts exactly one item into a backend account, with every
 * client talking to the same database. NewAccountWithCompleteGoal fills the service, player and
 * token fields and has to run before the other helpers, which all read them. One test runs the
 * game as a child process, kills it once the item is confirmed, then starts the game twice in this
 * process on the same data folder. The other sends the same unique add from two bare clients.
 * Answers reach the test only while a callback queue is being run, so each wait has to pump one.
 */
using System.Diagnostics;
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Core;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Events.Goals;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Tests.Core;
using RiziVari.Game.Tests.Economy;

namespace RiziVari.Game.Tests.Events;

/// <summary>A completed avatar goal pays its reward once: across a kill in the middle of granting, restarts and two devices.</summary>
public class GoalRewardOnceTests : GameTest
{
    /// <summary>
    /// Ten hashing iterations keep account creation and logins quick; the child process opens the
    /// same database with the same count.
    /// </summary>
    private static readonly BackendOptions Fast = new() { Pbkdf2Iterations = 10, MatchOfTheDayTypeKey = null, StoreReceiptKey = TestStore.Key };

    private BackendService service = null!;
    private CreatePlayerResponse player = null!;
    /// <summary>
    /// Serves the test's own direct calls to the service; each client logs in for itself.
    /// </summary>
    private string token = "";

    /// <summary>
    /// Stores the goal in the cloud as already complete, so a game that loads the account finds a
    /// reward waiting to be granted.
    /// </summary>
    private void NewAccountWithCompleteGoal()
    {
        service = new BackendService(DataPath("backend.db"), options: Fast);
        player = service.CreatePlayer(new CreatePlayerRequest()).Value;
        token = service.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(player.ChilliConnectId, player.ChilliConnectSecret)).Value.ConnectAccessToken;
        _ = service.SetPlayerData(token, new SetPlayerDataRequest(ChilliConnectPlayerDataManager.CloudDataKeys.Goals, AvatarGoalFixture.CompleteGoals)).Value;
    }

    /// <summary>
    /// Counts item rows in the backend and not in the game's cache, so a second grant would show
    /// here as 2.
    /// </summary>
    private int AvatarItems() => service.GetInventory(token).Value.Items.Count(i => i.Key == AvatarGoalFixture.AvatarId);

    private string SavedGoals() =>
        service.GetPlayerData(token, new GetPlayerDataRequest([ChilliConnectPlayerDataManager.CloudDataKeys.Goals])).Value.Values.Single().Value;

    /// <summary>A start of the game on a data folder: login, the inventory and the documents loaded, the avatar goal manager running.</summary>
    private (CallbackQueue Queue, BackendClient Client) StartGame(string folder)
    {
        // The client and the engine state are static, and the kill test starts the game twice in
        // one process, so what the last start left is cleared first.
        ChilliConnectManager.ChilliConnect = null;
        Engine.Reset();
        Directory.CreateDirectory(folder);
        AppData.SetRoot(folder);
        ComponentTypes.RegisterAssembly(typeof(GoalManager).Assembly);
        var queue = new CallbackQueue();
        // The transport calls the test's own service, so AvatarItems and SavedGoals see what this
        // game writes.
        var client = new BackendClient(new InProcessBackendTransport(service), queue);
        ChilliConnectManager.ChilliConnect = client;
        var loggedIn = false;
        client.PlayerAccounts.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(player.ChilliConnectId, player.ChilliConnectSecret), (_, _) => loggedIn = true, null);
        Pump(queue, () => loggedIn);
        // The goal has to be installed before the player data loads, as loading puts the saved
        // state into the installed goal.
        AvatarGoalFixture.Install();
        ChilliConnectManager.ChilliConnectId = player.ChilliConnectId;
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.RetreivingData;
        // The inventory and the player data answer separately and in either order; the login is
        // completed only after both have counted up to 2.
        var loaded = 0;
        InventoryManager.Initialise(() => loaded++, null);
        ChilliConnectPlayerDataManager.Initialise(() => loaded++, null);
        Pump(queue, () => loaded == 2);
        ChilliConnectManager.CompleteLogin(player.ChilliConnectId);
        return (queue, client);
    }

    /// <summary>
    /// Runs waiting callbacks on the test's thread until the condition holds. The condition is
    /// checked before the deadline, so one that already holds returns at once; after 20 seconds
    /// without it the test fails with an exception.
    /// </summary>
    private static void Pump(CallbackQueue queue, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the backend did not answer");
            queue.RunPendingCallbacks();
            Thread.Sleep(1);
        }
    }

    /// <summary>Lets every request already sent be answered: one more round trip behind them.</summary>
    private static void Settle(CallbackQueue queue, BackendClient client)
    {
        // An error answer ends the wait as well as a good one, since only the answer's place
        // behind the earlier requests matters here.
        var done = false;
        client.Economy.GetInventory(new GetInventoryRequest(), (_, _) => done = true, (_, _) => done = true);
        Pump(queue, () => done);
    }

    /// <summary>
    /// In "grant-only" the child calls GrantReward alone, so the goal's new state is not written.
    /// In "sync" it runs the whole unlock, with that state queued behind the item. Both must end
    /// with one item and a rewarded goal.
    /// </summary>
    [Theory]
    [InlineData("grant-only")]
    [InlineData("sync")]
    [TestKind(TestKind.ProcessAndHttp)]
    public void KilledInTheMiddleOfGrantingTheRewardIsPaidOnceAfterTheRestart(string mode)
    {
        NewAccountWithCompleteGoal();
        var device = DataPath("device");
        Directory.CreateDirectory(device);

        // The backend holds the item from here on, while the saved goal may still say complete:
        // the state in which a restart could pay twice.
        RunAndKillAfterTheItem(device, mode);
        Assert.Equal(1, AvatarItems());

        // The set's item is owned now, so the restarted game's goal manager unlocks the avatar again if it must.
        _ = TestStore.Buy(service, token, AvatarGoalFixture.SetProduct);
        var (queue, client) = StartGame(device);
        Settle(queue, client);
        // The first settle lets the restarted game's own requests finish, the sync then sends the
        // goal states, and the second settle waits for that write, so SavedGoals below reads the
        // result.
        ChilliConnectPlayerDataManager.SyncDataWithCloud();
        Settle(queue, client);

        Assert.Equal(1, AvatarItems());
        Assert.Equal(1, InventoryManager.GetItemQuantity(AvatarGoalFixture.AvatarId));
        // Goal id 1 now carries "r", the saved form of a rewarded goal, in the cloud copy.
        Assert.Equal("""{"ids":[1],"data":["r"]}""", SavedGoals());

        // And a further start changes nothing.
        (queue, client) = StartGame(device);
        Settle(queue, client);
        Assert.Equal(1, AvatarItems());
        Assert.Equal(GoalState.Rewarded, GoalManager.GetGoal(GoalId.AVATAR_HALLOWEEN_0_Goal)!.GetState());
        // The static reference goes before the client is disposed, so nothing reaches a disposed
        // client through it. The database files are released last.
        ChilliConnectManager.ChilliConnect = null;
        client.Dispose();
        BackendService.ReleaseFiles();
    }

    [Fact]
    public void TwoDevicesUnlockingTheSameGoalAtOnceGetOneItem()
    {
        NewAccountWithCompleteGoal();
        _ = TestStore.Buy(service, token, AvatarGoalFixture.SetProduct);
        // Both devices loaded the goal as complete before either granted: each grants once, the backend adds once.
        var devices = new[] { LoggedInClient(), LoggedInClient() };
        var answers = new List<AddInventoryItemResponse>();
        foreach (var (client, _) in devices)
            client.Economy.AddInventoryItem(new AddInventoryItemRequest(AvatarGoalFixture.AvatarId) { Unique = true }, (_, r) => answers.Add(r), null);
        // Each client's answers arrive on its own queue, so both are run in turn; Pump drives just
        // one.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (answers.Count < 2 && DateTime.UtcNow < deadline)
            foreach (var (_, queue) in devices) queue.RunPendingCallbacks();

        Assert.Equal(1, AvatarItems());
        Assert.Equal(1, answers.Count(a => a.Added));
        // The add that came second is answered too, with Added false and the id of the item that
        // exists: two answers, one added, one distinct id.
        Assert.Single(answers.Select(a => a.Item.ItemId).Distinct());
        foreach (var (client, _) in devices) client.Dispose();
        BackendService.ReleaseFiles();
    }

    /// <summary>
    /// Logs in without touching the game's static client, which lets two devices exist side by side
    /// in one process.
    /// </summary>
    private (BackendClient Client, CallbackQueue Queue) LoggedInClient()
    {
        var queue = new CallbackQueue();
        var client = new BackendClient(new InProcessBackendTransport(service), queue);
        var loggedIn = false;
        client.PlayerAccounts.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(player.ChilliConnectId, player.ChilliConnectSecret), (_, _) => loggedIn = true, null);
        Pump(queue, () => loggedIn);
        return (client, queue);
    }

    /// <summary>
    /// Starts this test assembly as the game process and returns once it has been killed. After the
    /// assembly path come the six arguments that GoalRewardChildProcess.Run checks for, in the
    /// order it reads them.
    /// </summary>
    private void RunAndKillAfterTheItem(string dataFolder, string mode)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to its own host, so the child runs on the
        // same one; without it, dotnet is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { typeof(GoalRewardChildProcess).Assembly.Location, GoalRewardChildProcess.Argument, dataFolder,
                     DataPath("backend.db"), player.ChilliConnectId, player.ChilliConnectSecret, mode })
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        try
        {
            // Other output is skipped until the marker line. A null line means that the output
            // closed before the item was confirmed, for example when Run returned 3 because the
            // goal was not complete.
            while (child.StandardOutput.ReadLine() is var line && line != GoalRewardChildProcess.ItemConfirmed)
                if (line is null) throw new InvalidOperationException("the game process ended: " + child.StandardError.ReadToEnd());
        }
        finally
        {
            child.Kill(); // SIGKILL: no handler, no flush, no save
            // Kill does not wait for the process to end; this does, so the child is gone before
            // the test goes on with the same database and folder.
            child.WaitForExit();
        }
    }
}
