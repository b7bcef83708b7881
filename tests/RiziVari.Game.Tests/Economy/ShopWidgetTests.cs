/*
 * Builds the balance widget and shop popups from content templates, under a canvas and popup root
 * the constructor sets up. The wallet is changed through CurrencyManager, and the tests read the
 * resulting labels, popups and balance.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Store;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Economy;

/// <summary>The balance widget and the shop popups from the shipped templates.</summary>
public class ShopWidgetTests : GameTest
{
    public ShopWidgetTests()
    {
        // The component types are registered and earlier content dropped before any template is
        // loaded; the strings follow, since the popups' texts come from them.
        ComponentTypes.RegisterAssembly(typeof(ShopPopupHelper).Assembly);
        ContentDatabase.Clear();
        LocalisationManager.LoadStrings(LocalisationTable.Load("global"));
        LocalisationManager.ChangeLanguage(LocalisationTable.Load("en"));
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject.Instantiate(ContentDatabase.LoadTemplate("PopupRoot"));
    }

    public override void Dispose()
    {
        ContentDatabase.Clear();
        base.Dispose();
    }

    [Fact]
    public void TheBalanceWidgetFollowsTheWalletAndItsButtonOpensTheShop()
    {
        CurrencyManager.SetCurrencyQuantityLocal("COINS", 1200);
        var widget = SceneObject.Instantiate(ContentDatabase.LoadTemplate("CurrencyBalance"));
        widget.Transform.SetParent(SceneObject.Find("Canvas")!.Transform, false);
        // Gives the new widget a frame to start before its label is read.
        Frames(1);
        var label = widget.GetComponent<CurrencyValueDisplay>()!.value!;
        Assert.Equal("1,200", label.Text);
        // No frame follows, so the label must react to the wallet's change directly.
        CurrencyManager.AddCurrencyUnsynced("COINS", 34);
        Assert.Equal("1,234", label.Text);

        widget.GetComponentsInChildren<Button>().Single().Click();
        Assert.True(PopupManager.IsShowingPopup());
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ACoinShortfallShowsTheCoinShopAndChargesNothing()
    {
        // One coin short of the price of 10.
        CurrencyManager.SetCurrencyQuantityLocal("COINS", 9);
        var paid = false;
        CurrencyManager.TryPurchase("COINS", 10, () => paid = true, strict: false);
        Frames(1);
        Assert.False(paid);
        Assert.True(PopupManager.IsShowingPopup());
        // The 9 coins stay whole: a failed purchase takes no part payment.
        Assert.Equal(9, CurrencyManager.GetCurrencyQuantity("COINS"));
    }

    [Fact]
    public void AnotherCurrencysShortfallNamesItAndTheAmountMissing()
    {
        var popup = (UniversalPopup)ShopPopupHelper.InstantiateShortfallShopPopup("COINS_GOLD", 1500)!;
        // The currency's name appears as its string ID, ID_COINS_GOLD.
        Assert.Equal("Not enough ID_COINS_GOLD", popup.heading!.Text);
        // The 1500 passed in is the amount missing, not the price, and is shown with a thousands
        // separator.
        Assert.Equal("You need more ID_COINS_GOLD: 1,500 to go.", popup.message!.Text);
        // Unlike the coin shortfall, this popup only informs: none of its buttons is active.
        Assert.DoesNotContain(popup.buttonGroup!.GetComponentsInChildren<UniversalPopupButton>(), b => b.SceneObject.ActiveSelf);
    }
}
