using System.Diagnostics;
using System.Globalization;
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Core;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Economy;

/// <summary>The game killed (SIGKILL) in the middle of pickups, syncs and purchases: no confirmed coin lost, none made.</summary>
[TestKind(TestKind.ProcessAndHttp)]
public class WalletCrashTests : GameTest
{
    private const string Coins = "COINS";

    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(16)]
    public void KillingTheGameLosesNoConfirmedCoinAndCreatesNone(int answersBeforeKill)
    {
        var database = DataPath("backend.db");
        var service = new BackendService(database, options: new BackendOptions { Pbkdf2Iterations = 10 });
        var created = service.CreatePlayer(new CreatePlayerRequest()).Value;
        var login = service.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(created.ChilliConnectId, created.ChilliConnectSecret)).Value;
        _ = service.AddCurrencyBalance(login.ConnectAccessToken, new CurrencyChangeRequest(Coins, 200)).Value;
        var childData = DataPath("device");
        Directory.CreateDirectory(childData);

        var lastConfirmed = RunAndKill(childData, database, created, answersBeforeKill);

        var backend = service.GetCurrencyBalance(login.ConnectAccessToken).Value.Balances.Single(b => b.Key == Coins).Balance;
        // At most one request was out when the process died: a sync of one pickup or one purchase.
        Assert.Contains(backend, new[] { lastConfirmed, lastConfirmed + WalletChildProcess.Pickup, lastConfirmed - WalletChildProcess.Price });

        // The next start: offline, the file is whole and shows a confirmed balance; online, the backend's.
        RiziVari.Runtime.Storage.AppData.SetRoot(childData);
        LocalPlayer.profileData.chilliConnectId = created.ChilliConnectId;
        CurrencyManager.LoadFromDisk();
        Assert.DoesNotContain("Could not read the wallet file", SupportLog);
        Assert.Contains(CurrencyManager.wallet.currencies.Single().quantity, new[] { lastConfirmed, backend });

        var queue = new CallbackQueue();
        using var client = new BackendClient(new InProcessBackendTransport(service), queue);
        ChilliConnectManager.ChilliConnect = client;
        var loggedIn = false;
        client.PlayerAccounts.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(created.ChilliConnectId, created.ChilliConnectSecret), (_, _) => loggedIn = true, null);
        ChilliConnectManager.ChilliConnectId = created.ChilliConnectId;
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.RetreivingData;
        var loaded = false;
        var deadline = DateTime.UtcNow.AddSeconds(60); // a guard against a hang, long enough for a busy machine
        while (!loggedIn && DateTime.UtcNow < deadline) queue.RunPendingCallbacks();
        CurrencyManager.Initialise(() => loaded = true, null);
        while (!loaded && DateTime.UtcNow < deadline) queue.RunPendingCallbacks();
        Assert.True(loaded);
        // Coins picked up and not yet sent come back; coins of a sync that was out never do.
        var unsent = CurrencyManager.GetUnsyncedCurrencyQuantity(Coins);
        Assert.Contains(unsent, new[] { 0, WalletChildProcess.Pickup });
        Assert.Equal(backend + unsent, CurrencyManager.GetCurrencyQuantity(Coins));
        BackendService.ReleaseFiles();
    }

    /// <summary>Starts the game process, kills it after the given number of confirmed answers, returns the last one.</summary>
    private static int RunAndKill(string dataFolder, string database, CreatePlayerResponse player, int answersBeforeKill)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { typeof(WalletChildProcess).Assembly.Location, WalletChildProcess.Argument, dataFolder, database, player.ChilliConnectId, player.ChilliConnectSecret })
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        var confirmed = -1;
        try
        {
            for (var answers = 0; answers <= answersBeforeKill;)
            {
                var line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the game process ended: " + child.StandardError.ReadToEnd());
                if (!line.StartsWith("CONFIRMED ", StringComparison.Ordinal)) continue;
                confirmed = int.Parse(line["CONFIRMED ".Length..], CultureInfo.InvariantCulture);
                answers++;
            }
        }
        finally
        {
            child.Kill(); // SIGKILL: no handler, no flush, no save
            child.WaitForExit();
        }
        return confirmed;
    }
}
