using RiziVari.Game.Core;
using Coins = RiziVari.Game.Core.Config.Constants.ChilliConnect.Currency;

namespace RiziVari.Game.Screens;

/// <summary>The main menu: the player's name and coins, and the way into each screen of the game.</summary>
public sealed class MainMenu : Menu
{
    public Label? playerName;
    public Label? coins;

    protected override void OnEnable()
    {
        CurrencyManager.onCurrenyChanged += Refresh;
        LocalPlayer.onLocalPlayerDetailsChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        CurrencyManager.onCurrenyChanged -= Refresh;
        LocalPlayer.onLocalPlayerDetailsChanged -= Refresh;
    }

    private void Refresh()
    {
        if (playerName.Exists()) playerName!.Text = LocalPlayer.GetRiziVariPlayer().DisplayName;
        if (coins.Exists()) coins!.Text = CurrencyManager.GetCurrencyQuantity(Coins.Coins).ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
