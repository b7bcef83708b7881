/*
 * Plays 400 random wallet steps against a backend that holds its answers back, and keeps a plain
 * sum in expected beside them. When the steps are over, the held answers are released and the rest
 * is synced, and the device and the backend must both match that sum.
 */
using RiziVari.Game.Economy.Wallet;

namespace RiziVari.Game.Tests.Economy;

/// <summary>
/// Pickups, purchases and syncs in a random order while answers are held back, delivered in a random
/// order and sometimes lost: every coin must end up counted exactly once on the device and the backend.
/// </summary>
public class WalletRaceTests : WalletTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EveryAmountIsCountedOnceWhateverTheOrderOfAnswers(int seed)
    {
        // The fixed seed repeats the same steps, so a failing case can be run again.
        var random = new System.Random(seed);
        LogInWithBalance(200);
        var expected = 200;
        for (var step = 0; step < 400; step++)
        {
            switch (random.Next(6))
            {
                case 0:
                case 1:
                    var coins = random.Next(1, 15);
                    CurrencyManager.AddCurrencyUnsynced(Coins, coins);
                    expected += coins;
                    break;
                case 2:
                    // One sync in four fails. The flag is cleared after the call, so a sync that
                    // sends nothing does not pass the failure on to a later step.
                    Backend.FailNext = random.Next(4) == 0;
                    CurrencyManager.SyncCurrency();
                    Backend.FailNext = false;
                    break;
                case 3:
                    var price = random.Next(1, 60);
                    var strict = random.Next(2) == 0;
                    Backend.FailNext = random.Next(4) == 0;
                    // The sum drops only when the purchase succeeds, perhaps many steps later.
                    // Each step has its own price variable, so a late callback subtracts the right
                    // amount.
                    CurrencyManager.TryPurchase(Coins, price, () => expected -= price, strict);
                    Backend.FailNext = false;
                    break;
                default:
                    Backend.Release(random.Next(1000));
                    break;
            }
            Assert.True(CurrencyManager.GetCurrencyQuantity(Coins) >= 0);
        }
        // A sync may leave coins for another one, so this repeats until nothing is held or unsent.
        // Ten rounds bound it.
        for (var round = 0; round < 10 && (Backend.HeldCount > 0 || CurrencyManager.GetUnsyncedCurrencyQuantity(Coins) != 0); round++)
        {
            Backend.ReleaseAll();
            CurrencyManager.SyncCurrency();
            Backend.ReleaseAll();
        }
        Assert.Equal((expected, 0), Wallet());
        Assert.Equal(expected, Backend.BackendBalance(Coins));
    }
}
