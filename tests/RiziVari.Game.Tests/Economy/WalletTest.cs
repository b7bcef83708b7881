/*
 * Gives wallet tests a new player on a backend whose answers wait until the test releases them.
 * The constructor points the static CurrencyManager at that client, and a derived test then calls
 * LogInWithBalance before it relies on a loaded wallet. Because the managers are static, whatever
 * is set here is the state the code under test sees.
 */
using RiziVari.Backend;
using RiziVari.Backend.Core;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Economy;

/// <summary>A wallet whose backend is a real service on a temporary database, with answers held by the test.</summary>
public abstract class WalletTest : GameTest
{
    protected const string Coins = "COINS";
    private readonly BackendService service;
    protected readonly HeldCurrencyRequests Backend;
    protected readonly string PlayerId;

    protected WalletTest()
    {
        service = new BackendService(DataPath("backend.db"), options: new BackendOptions { Pbkdf2Iterations = 1 });
        Backend = HeldCurrencyRequests.ForNewPlayer(service, out PlayerId);
        CurrencyManager.requests = Backend;
    }

    public override void Dispose()
    {
        BackendService.ReleaseFiles();
        base.Dispose();
    }

    /// <summary>The login's load with the backend already holding <paramref name="confirmed"/> coins.</summary>
    protected void LogInWithBalance(int confirmed)
    {
        if (confirmed > 0) Backend.Deposit(Coins, confirmed);
        ChilliConnectManager.ChilliConnectId = PlayerId;
        // The balance is accepted while the status is RetreivingData, so LoggedIn is set after the
        // held answer has been released and the load has finished.
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.RetreivingData;
        var loaded = false;
        CurrencyManager.Initialise(() => loaded = true, null);
        Backend.ReleaseAll();
        Assert.True(loaded);
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.LoggedIn;
    }

    protected static (int Shown, int Unsynced) Wallet() =>
        (CurrencyManager.GetCurrencyQuantity(Coins), CurrencyManager.GetUnsyncedCurrencyQuantity(Coins));
}
