/*
 * Plays a test hole in a headless host and reads the currency display and buy button found in its
 * scene. It checks that the label follows the wallet and that the buy button hides once no mode is
 * running.
 */
using RiziVari.Game.Economy.Store;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Tests.Golf;

namespace RiziVari.Game.Tests.Economy;

/// <summary>The balance in the hole's HUD, as the running mode counts it, with its way to the shop.</summary>
public class InGameBalanceTests : GolfTest
{
    [Fact]
    public void TheHoleShowsTheModesBalanceAndOffersTheShopOutsidePassAndPlay()
    {
        var host = new HeadlessHost(1.0 / 60);
        // Added before the hole loads, so the display has to pick up a balance that already
        // exists.
        CurrencyManager.AddCurrencyUnsynced("COINS", 1234);
        LoadHole();
        TestLevelController.Begin(TestHole);
        Assert.True(host.RunUntil(() => TurnController.IsTakingTurn, 600));
        host.Run(1);
        var display = SceneObject.FindFirst<CurrencyValueDisplay>(includeInactive: true)!;
        var buy = SceneObject.FindFirst<InGameBuyButton>(includeInactive: true)!;
        Assert.True(display.inGameCurrencyDisplay);
        Assert.Equal("1,234", display.value!.Text);
        Assert.True(buy.buyButton!.ActiveSelf);
        // No frame runs before the next check, so the label must change with the wallet itself.
        CurrencyManager.AddCurrencyUnsynced("COINS", 1000);
        Assert.Equal("2,234", display.value.Text);

        CommonController.SetCurrentController(null); // no mode: counted as pass-and-play
        host.Run(1);
        Assert.False(buy.buyButton.ActiveSelf);
    }
}
