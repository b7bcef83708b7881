using RiziVari.Game.Core;
using Coins = RiziVari.Game.Core.Config.Constants.ChilliConnect.Currency;

namespace RiziVari.Game.Screens;

/// <summary>The main menu: the player's name and coins, and the way into each screen of the game.</summary>
public sealed class MainMenu : Menu
{
    public Label? playerName;
    public Label? coins;
    public Label? avatarInitial;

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
        var name = LocalPlayer.GetRiziVariPlayer().DisplayName;
        if (playerName.Exists()) playerName!.Text = name;
        if (avatarInitial.Exists()) avatarInitial!.Text = name.Length > 0 ? char.ToUpperInvariant(name[0]).ToString() : "";
        if (coins.Exists()) coins!.Text = CurrencyManager.GetCurrencyQuantity(Coins.Coins).ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
