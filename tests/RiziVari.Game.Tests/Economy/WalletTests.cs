using System.Diagnostics;
using RiziVari.Backend;
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Catalogue;
using RiziVari.Backend.Core;
using RiziVari.Backend.Economy;
using RiziVari.Backend.Leaderboards;
using RiziVari.Backend.Matches;
using RiziVari.Backend.PlayerData;
using RiziVari.Backend.Push;
using RiziVari.Backend.Scripts;
using RiziVari.Backend.Storage;
using RiziVari.Game.Economy;
using RiziVari.Game.Online;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Economy;

public class WalletTests : GameTest
{
    private const string Coins = "COINS";

    [Fact]
    public void UnsentCoinsPayWithoutAskingTheBackend()
    {
        CurrencyManager.SetCurrencyQuantityLocal(Coins, 100);
        CurrencyManager.AddCurrencyUnsynced(Coins, 30);
        Assert.Equal(130, CurrencyManager.GetCurrencyQuantity(Coins));
        var paid = 0;
        CurrencyManager.TryPurchase(Coins, 20, () => paid++, strict: true);
        Assert.Equal(1, paid);
        Assert.Equal((110, 10), (CurrencyManager.GetCurrencyQuantity(Coins), CurrencyManager.GetUnsyncedCurrencyQuantity(Coins)));
    }

    [Fact]
    public void ShortfallSpendsNothingAndGrantsNothing()
    {
        CurrencyManager.AddCurrencyUnsynced(Coins, 5);
        var paid = false;
        CurrencyManager.TryPurchase(Coins, 6, () => paid = true, strict: false);
        Assert.False(paid);
        Assert.Equal(5, CurrencyManager.GetCurrencyQuantity(Coins));
    }

    [Theory]
    [InlineData(false, true, 0)] // granted at once; the unsent part is spent even though the backend part failed
    [InlineData(true, false, 20)] // nothing is spent without the backend's word
    public void FailedBackendSpend(bool strict, bool granted, int unsyncedLeft)
    {
        CurrencyManager.SetCurrencyQuantityLocal(Coins, 100);
        CurrencyManager.AddCurrencyUnsynced(Coins, 20);
        var paid = false;
        CurrencyManager.TryPurchase(Coins, 50, () => paid = true, strict); // no backend client
        Assert.Equal(granted, paid);
        Assert.Equal(unsyncedLeft, CurrencyManager.GetUnsyncedCurrencyQuantity(Coins));
        Assert.Contains("\nError: Spending COINS: not connected to the backend", SupportLog);
    }

    [Fact]
    public void SyncAndStrictPurchaseAgainstTheBackend()
    {
        var callbacks = new CallbackQueue();
        using var client = BackendClient.ForLocalDatabase(DataPath("backend.db"), callbacks, new BackendOptions { Pbkdf2Iterations = 1 });
        ChilliConnectManager.ChilliConnect = client;
        CreatePlayerResponse? created = null;
        client.PlayerAccounts.CreatePlayer(new CreatePlayerRequest(), (_, r) => created = r, null);
        Pump(callbacks, () => created is not null);
        LoginResponse? login = null;
        client.PlayerAccounts.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(created!.ChilliConnectId, created.ChilliConnectSecret), (_, r) => login = r, null);
        Pump(callbacks, () => login is not null);

        CurrencyManager.AddCurrencyUnsynced(Coins, 50);
        CurrencyManager.SyncCurrency();
        Pump(callbacks, () => CurrencyManager.GetUnsyncedCurrencyQuantity(Coins) == 0);
        var balance = CurrencyManager.GetCurrencyQuantity(Coins);
        Assert.True(balance >= 50);

        var paid = false;
        CurrencyManager.TryPurchase(Coins, 30, () => paid = true, strict: true);
        Assert.False(paid); // waits for the backend
        Pump(callbacks, () => paid);
        Assert.Equal(balance - 30, CurrencyManager.GetCurrencyQuantity(Coins));
    }

    private static void Pump(CallbackQueue callbacks, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            callbacks.RunPendingCallbacks();
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("backend did not answer");
            Thread.Sleep(1);
        }
    }
}
