/*
 * Checks that the coins a player sees stay in step with the coins the backend has confirmed. A
 * typical test logs in with a balance, changes it through CurrencyManager, releases the held
 * answers and compares the shown total, the unsynced part and the backend's own balance. The shown
 * total is the confirmed quantity plus the unsynced one, and the unsynced part goes negative when
 * a granted spend is still unpaid. Requests stay out until released, which lets a test act while
 * one is in flight.
 */
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Tests.Economy;

public class WalletTests : WalletTest
{
    [Fact]
    public void PickedUpCoinsShowAtOnceAndASyncConfirmsThem()
    {
        LogInWithBalance(100);
        CurrencyManager.AddCurrencyUnsynced(Coins, 7);
        Assert.Equal((107, 7), Wallet());
        CurrencyManager.SyncCurrency();
        Assert.Equal(1, Backend.HeldCount);
        Backend.ReleaseAll();
        Assert.Equal((107, 0), Wallet());
        Assert.Equal(107, Backend.BackendBalance(Coins));
        // The stored quantity is the confirmed part alone, so it reaches 107 after the answer and
        // not at the pickup.
        Assert.Equal(107, CurrencyManager.wallet.currencies[0].quantity);
    }

    [Fact]
    public void MoreCoinsThanOneCallMayAddGoInPartsOneAfterAnotherAndArriveWhole()
    {
        LogInWithBalance(100);
        CurrencyManager.AddCurrencyUnsynced(Coins, 2 * CurrencyManager.MostCoinsPerSync + 2_000);
        var sent = Backend.Sent;

        CurrencyManager.SyncCurrency();
        // One part is out at a time. The answer to a part sends the next, so the single ReleaseAll
        // below also has to release requests made while it runs.
        Assert.Equal(1, Backend.HeldCount);
        Backend.ReleaseAll();

        Assert.Equal(3, Backend.Sent - sent);
        // The sum pins the limit at 5,000 coins a call: two full parts and 2,000 more make 12,000,
        // added to the 100 from the login. That amount needs at least three requests.
        Assert.Equal((10_000 + 2_100, 0), Wallet());
        Assert.Equal(12_100, Backend.BackendBalance(Coins));
    }

    [Theory]
    [InlineData(5, 7, 0, 2)] // paid from the unsent coins: no request
    [InlineData(10, 7, 1, 0)] // 7 from the unsent coins, 3 from the backend
    [InlineData(0, 0, 0, 0)] // a free purchase with nothing at all
    public void SpendingTakesTheUnsentCoinsFirst(int price, int unsent, int requests, int unsentLeft)
    {
        // The free purchase gets a login balance of zero as well, so it must succeed with nothing
        // confirmed and nothing unsent.
        LogInWithBalance(unsent == 0 ? 0 : 100);
        CurrencyManager.AddCurrencyUnsynced(Coins, unsent);
        var paid = false;
        CurrencyManager.TryPurchase(Coins, price, () => paid = true, strict: true);
        Assert.Equal(requests, Backend.HeldCount);
        Backend.ReleaseAll();
        Assert.True(paid);
        Assert.Equal(unsentLeft, CurrencyManager.GetUnsyncedCurrencyQuantity(Coins));
        // The backend is charged what the unsent coins don't cover. A price of 10 with 7 unsent
        // leaves 3 to charge, so 97 stay confirmed; a price of 5 charges nothing, and the wallet
        // shows 100 plus the 2 left over.
        var confirmed = unsent == 0 ? 0 : 100 - (price - Math.Min(price, unsent));
        Assert.Equal(confirmed, Backend.BackendBalance(Coins));
        Assert.Equal(confirmed + unsentLeft, CurrencyManager.GetCurrencyQuantity(Coins));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void OnlyTheNonStrictSpendIsGrantedBeforeTheAnswer(bool strict, bool grantedAtOnce)
    {
        LogInWithBalance(100);
        var paid = false;
        // A non-strict purchase runs the callback inside this call, while a strict one waits for
        // the backend to confirm the spend.
        CurrencyManager.TryPurchase(Coins, 30, () => paid = true, strict);
        Assert.Equal(grantedAtOnce, paid);
        Assert.Equal(100, CurrencyManager.GetCurrencyQuantity(Coins)); // shown until the backend answers
        Backend.ReleaseAll();
        Assert.True(paid);
        Assert.Equal((70, 0), Wallet());
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void APurchaseNeedsTheWholePrice(int balance, bool spends)
    {
        LogInWithBalance(balance);
        var paid = false;
        // Non-strict purchases are granted early, so the case with 99 coins shows that the balance
        // is checked before the grant and not left to the backend.
        CurrencyManager.TryPurchase(Coins, 100, () => paid = true, strict: false);
        Backend.ReleaseAll();
        Assert.Equal(spends, paid);
        Assert.Equal(spends ? 0 : balance, Backend.BackendBalance(Coins));
    }

    [Fact]
    public void ASecondPurchaseCannotUseCoinsAFirstOneIsStillPayingWith()
    {
        LogInWithBalance(50);
        var granted = 0;
        CurrencyManager.TryPurchase(Coins, 40, () => granted++, strict: false);
        // The first spend is unanswered and the wallet still shows 50, so this call has to count
        // the 40 in flight. That leaves 10, too little for a second grant.
        CurrencyManager.TryPurchase(Coins, 40, () => granted++, strict: false);
        Backend.ReleaseAll();
        Assert.Equal(1, granted);
        Assert.Equal((10, 0), Wallet());
        Assert.Equal(10, Backend.BackendBalance(Coins));
    }

    [Fact]
    public void AFailedNonStrictSpendStaysOwedUntilASyncPaysIt()
    {
        LogInWithBalance(100);
        CurrencyManager.AddCurrencyUnsynced(Coins, 20);
        var paid = false;
        Backend.FailNext = true;
        CurrencyManager.TryPurchase(Coins, 50, () => paid = true, strict: false);
        Backend.ReleaseAll();
        Assert.True(paid);
        // The 20 unsent coins went towards the price and the request for the other 30 failed. The
        // player keeps the purchase, so the debt stays as -30 beside the 100 still confirmed,
        // which shows as 70.
        Assert.Equal((70, -30), Wallet());
        Assert.Equal(100, Backend.BackendBalance(Coins));
        Assert.Contains("\nError: Spending COINS: connection lost", SupportLog);

        // A negative unsynced amount is settled by the same call that sends pickups: here it takes
        // 30 from the backend.
        CurrencyManager.SyncCurrency();
        Backend.ReleaseAll();
        Assert.Equal((70, 0), Wallet());
        Assert.Equal(70, Backend.BackendBalance(Coins));
    }

    [Fact]
    public void AFailedStrictSpendChargesNothingAndGrantsNothing()
    {
        LogInWithBalance(100);
        CurrencyManager.AddCurrencyUnsynced(Coins, 20);
        var paid = false;
        Backend.FailNext = true;
        CurrencyManager.TryPurchase(Coins, 50, () => paid = true, strict: true);
        Backend.ReleaseAll();
        Assert.False(paid);
        // Without a grant nothing may be owed, so the 20 unsent coins set against the price are
        // back in the wallet. The sync below then delivers them as if no purchase had been tried.
        Assert.Equal((120, 20), Wallet());
        CurrencyManager.SyncCurrency();
        Backend.ReleaseAll();
        Assert.Equal(120, Backend.BackendBalance(Coins));
    }

    [Fact]
    public void OverlappingSyncsSendEachCoinOnceAndKeepCoinsAddedMeanwhile()
    {
        LogInWithBalance(0);
        // Counted after the login so that its own requests stay out of the difference.
        var sentBefore = Backend.Sent;
        CurrencyManager.AddCurrencyUnsynced(Coins, 10);
        CurrencyManager.SyncCurrency();
        CurrencyManager.AddCurrencyUnsynced(Coins, 5);
        CurrencyManager.SyncCurrency();
        CurrencyManager.SyncCurrency();
        Assert.Equal(1, Backend.HeldCount); // one request of a currency out at a time
        Backend.Release(0);
        // The first answer confirms the 10 coins it carried and leaves the 5 added later unsynced.
        // Clearing the whole unsynced amount here would lose those 5.
        Assert.Equal((15, 5), Wallet());
        Backend.ReleaseAll();
        Assert.Equal((15, 0), Wallet());
        Assert.Equal(15, Backend.BackendBalance(Coins));
        // Three syncs make two requests: the ones called while the first was out send nothing
        // themselves, and the remaining 5 coins go once its answer is in.
        Assert.Equal(2, Backend.Sent - sentBefore);
    }

    [Fact]
    public void SyncingNothingSendsNothing()
    {
        LogInWithBalance(10);
        CurrencyManager.SyncCurrency();
        Assert.Equal(0, Backend.HeldCount);
    }

    [Fact]
    public void TheNextLoginKeepsCoinsNotSentButNeverOnesASyncHadAlreadySent()
    {
        LogInWithBalance(40);
        CurrencyManager.AddCurrencyUnsynced(Coins, 9);
        CurrencyManager.SyncCurrency(); // out when the game stops: the backend applies it, the answer is lost
        CurrencyManager.AddCurrencyUnsynced(Coins, 4); // picked up after the sync left
        CurrencyManager.Reset();
        Backend.ReleaseAll();

        // No new deposit is made, so the balance is what the backend holds by now: 40 plus the 9
        // from the lost sync.
        LogInWithBalance(0);
        // The 4 unsent coins come on top of 49. Had the 9 also been kept as unsent, the wallet
        // would show 62 and the next sync would pay them twice.
        Assert.Equal((53, 4), Wallet());
        CurrencyManager.SyncCurrency();
        Backend.ReleaseAll();
        Assert.Equal(53, Backend.BackendBalance(Coins));
    }

    [Fact]
    public void ABalanceArrivingAfterTheLoginMovedOnChangesNothing()
    {
        // The steps of the login are done by hand because LogInWithBalance releases the answer
        // before the status can change.
        Backend.Deposit(Coins, 40);
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.RetreivingData;
        var (ok, failed) = (false, false);
        CurrencyManager.Initialise(() => ok = true, () => failed = true);
        // The status moves on while the balance is held. The late answer must then take the
        // failure path and leave the wallet empty and uninitialised.
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.LoggedOut;
        Backend.ReleaseAll();
        Assert.Equal((false, true), (ok, failed));
        Assert.False(CurrencyManager.IsInitialised);
        Assert.Empty(CurrencyManager.wallet.currencies);
        Assert.Contains("unexpected state: LoggedOut expected: RetreivingData", SupportLog);
    }

    [Fact]
    public void AnswersToRequestsSentBeforeALogoutAreDropped()
    {
        LogInWithBalance(100);
        CurrencyManager.AddCurrencyUnsynced(Coins, 5);
        CurrencyManager.SyncCurrency();
        CurrencyManager.Reset();
        Backend.ReleaseAll();
        // Applying the late answer would bring coins back into a wallet that the logout has
        // emptied.
        Assert.Empty(CurrencyManager.wallet.currencies);
    }

    [Fact]
    public void EveryChangeIsWrittenAndAStartWithoutAConnectionReadsIt()
    {
        LogInWithBalance(100);
        var file = SaveFileSystem.GetPlayerSpecificFileName(PlayerId, CurrencyManager.fileName);
        Assert.Contains("\"quantity\":100", SaveFileSystem.ReadFile(file));
        CurrencyManager.AddCurrencyUnsynced(Coins, 7);
        Assert.Equal("{\"currencies\":[{\"currencyKey\":\"COINS\",\"quantity\":100,\"unsyncedQuantity\":7}]}", SaveFileSystem.ReadFile(file));
        CurrencyManager.TryPurchase(Coins, 50, null, strict: false);
        Backend.ReleaseAll();
        // The 7 unsent coins pay first and the backend is charged 43, so the file holds 57
        // confirmed and nothing unsynced.
        Assert.Contains("\"quantity\":57,\"unsyncedQuantity\":0", SaveFileSystem.ReadFile(file));

        CurrencyManager.Reset(); // logout keeps the file
        // The wallet file is named after a player, so the local profile has to carry the id before
        // the wallet is read from disk.
        LocalPlayer.profileData.chilliConnectId = PlayerId;
        var changed = 0;
        // Subscribed after the earlier changes, so the count covers the load alone.
        CurrencyManager.onCurrenyChanged += () => changed++;
        CurrencyManager.LoadFromDisk();
        Assert.Equal((57, 0), Wallet());
        Assert.Equal(1, changed);
    }

    [Fact]
    public void AnUnreadableWalletFileShowsNothingAndSaysSo()
    {
        LocalPlayer.profileData.chilliConnectId = PlayerId;
        // The JSON is cut off in the middle of an entry. Loading must log that and read as zero
        // coins instead of throwing.
        SaveFileSystem.SaveFile(SaveFileSystem.GetPlayerSpecificFileName(PlayerId, CurrencyManager.fileName), "{\"currencies\":[{");
        CurrencyManager.LoadFromDisk();
        Assert.Equal((0, 0), Wallet());
        Assert.Contains("Could not read the wallet file", SupportLog);
    }
}
