using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Core;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Events.Goals;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Tests.Events;

/// <summary>
/// The game process of the reward crash test: logs in, finds the avatar goal complete, starts granting its
/// reward and says so once the backend confirmed the item, before the goal's new state is written; then waits to be killed.
/// </summary>
public static class GoalRewardChildProcess
{
    public const string Argument = "--goal-reward-child";
    public const string ItemConfirmed = "ITEM CONFIRMED";

    public static int Run(string[] args)
    {
        if (args.Length != 6 || args[0] != Argument) return 2;
        var (dataFolder, database, id, secret, withSync) = (args[1], args[2], args[3], args[4], args[5] == "sync");
        Log.WriteToConsole = false;
        AppData.SetRoot(dataFolder);
        ComponentTypes.RegisterAssembly(typeof(GoalManager).Assembly);
        var queue = new CallbackQueue();
        using var client = EmbeddedBackend.ForLocalDatabase(database, queue, new BackendOptions { Pbkdf2Iterations = 10 });
        ChilliConnectManager.ChilliConnect = client;
        var loggedIn = false;
        client.PlayerAccounts.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(id, secret), (_, _) => loggedIn = true, null);
        Pump(queue, () => loggedIn);
        var (avatar, goal, _) = AvatarGoalFixture.Install();
        ChilliConnectManager.ChilliConnectId = id;
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.RetreivingData;
        var loaded = 0;
        InventoryManager.Initialise(() => loaded++, null);
        ChilliConnectPlayerDataManager.Initialise(() => loaded++, null);
        Pump(queue, () => loaded == 2);
        ChilliConnectManager.CompleteLogin(id);
        if (goal.GetState() != GoalState.Complete) return 3;

        // With "sync" the whole unlock runs (the goal's new state is queued behind the item); without it
        // the process stops where the item is granted and the goal's state is not yet written.
        if (withSync) InventoryItemGoalManager.UnlockAvatar(avatar, goal);
        else goal.GrantReward();
        Pump(queue, () => InventoryManager.HasItem(AvatarGoalFixture.AvatarId));
        Console.Out.WriteLine(ItemConfirmed);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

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
}
