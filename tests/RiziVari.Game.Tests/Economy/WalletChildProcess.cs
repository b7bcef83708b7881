/*
 * Runs the wallet in a process of its own, which its parent can kill at any moment. Main logs in,
 * loads the wallet and then alternates a synced pickup with a purchase, and Report prints the
 * confirmed balance after each answer. Answers are delivered only while Pump runs the callback
 * queue, so each request is followed by a Pump that waits for its effect.
 */
using System.Globalization;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Core;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Tests.Economy;

/// <summary>
/// The game process of the crash tests: logs in, then picks up coins, syncs them and buys with them
/// in a loop, printing the confirmed balance after every answer until it is killed.
/// </summary>
public static class WalletChildProcess
{
    public const string Argument = "--wallet-child";
    /// <summary>
    /// The crash test allows the backend to differ from the last printed balance by one pickup or
    /// one price, so it reads both constants from here.
    /// </summary>
    public const int Pickup = 5;
    public const int Price = 3;

    public static int Main(string[] args)
    {
        // The test assembly has one entry point, so the other child process is also started from
        // here, chosen by the first argument. Unusable arguments end with exit code 2.
        if (args.Length > 0 && args[0] == Events.GoalRewardChildProcess.Argument) return Events.GoalRewardChildProcess.Run(args);
        if (args.Length != 5 || args[0] != Argument) return 2;
        var (dataFolder, database, id, secret) = (args[1], args[2], args[3], args[4]);
        Log.WriteToConsole = false;
        AppData.SetRoot(dataFolder);
        var queue = new CallbackQueue();
        using var client = EmbeddedBackend.ForLocalDatabase(database, queue, new BackendOptions { Pbkdf2Iterations = 10 });
        ChilliConnectManager.ChilliConnect = client;
        var loggedIn = false;
        client.PlayerAccounts.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(id, secret), (_, _) => loggedIn = true, null);
        Pump(queue, () => loggedIn);
        ChilliConnectManager.ChilliConnectId = id;
        // The wallet loads while the login is still in its data stage. CompleteLogin follows only
        // once loading has finished.
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.RetreivingData;
        var loaded = false;
        CurrencyManager.Initialise(() => loaded = true, null);
        Pump(queue, () => loaded);
        ChilliConnectManager.CompleteLogin(id);
        Report();

        // Ends the process by itself after about a minute if no one kills it.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        for (var step = 0; DateTime.UtcNow < deadline; step++)
        {
            CurrencyManager.AddCurrencyUnsynced(Constants.ChilliConnect.Currency.Coins, Pickup);
            // Read before the sync is sent, so that any change marks its answer. From 200 the
            // printed balances go 205, 202, 207, 204.
            var before = Confirmed();
            CurrencyManager.SyncCurrency();
            Pump(queue, () => Confirmed() != before);
            Report();
            var paid = false;
            // Even steps buy strictly and odd steps do not, so both ways of paying are exposed to
            // a kill.
            CurrencyManager.TryPurchase(Constants.ChilliConnect.Currency.Coins, Price, () => paid = true, strict: step % 2 == 0);
            before = Confirmed();
            Pump(queue, () => paid && Confirmed() != before);
            Report();
        }
        return 0;
    }

    /// <summary>
    /// Gives -1 while the wallet holds no currency, which differs from an empty balance of 0.
    /// </summary>
    private static int Confirmed() => CurrencyManager.wallet.currencies.FirstOrDefault()?.quantity ?? -1;

    private static void Report()
    {
        Console.Out.WriteLine("CONFIRMED " + Confirmed().ToString(CultureInfo.InvariantCulture));
        // Pushes the line out at once, so a kill cannot take a reported balance with it.
        Console.Out.Flush();
    }

    private static void Pump(CallbackQueue queue, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60); // a guard against a hang, long enough for a busy machine
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the backend did not answer");
            queue.RunPendingCallbacks();
            Thread.Sleep(1);
        }
    }
}
