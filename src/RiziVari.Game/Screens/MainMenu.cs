/*
 * Shows the local player's name, avatar and coins while the menu is enabled. OnEnable subscribes
 * to currency, local player and player object changes, then calls Refresh once for whatever
 * changed while the menu was disabled. Each event leads to the same full Refresh, and OnDisable
 * removes the same three handlers.
 */
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Widgets;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Online.Players;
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
        LocalPlayer.GetRiziVariPlayer().onUpdated += OnPlayerUpdated;
        Refresh();
    }

    protected override void OnDisable()
    {
        CurrencyManager.onCurrenyChanged -= Refresh;
        LocalPlayer.onLocalPlayerDetailsChanged -= Refresh;
        LocalPlayer.GetRiziVariPlayer().onUpdated -= OnPlayerUpdated;
    }

    private void OnPlayerUpdated(RiziVariPlayer player) => Refresh();

    private void Refresh()
    {
        var name = LocalPlayer.GetRiziVariPlayer().DisplayName;
        if (playerName.Exists()) playerName!.Text = name;
        // The chosen avatar's picture; the name's initial while the catalogue has none for the player.
        var avatar = LocalPlayer.GetRiziVariPlayer().GetAvatar();
        if (avatarInitial.Exists())
        {
            // With an avatar, the picture goes to the Image on the label's parent, and the initial
            // is passed along too; a label without a parent passes a null image.
            if (avatar is null) avatarInitial!.Text = AvatarPicture.Initial(name);
            else AvatarPicture.Show(avatar, avatarInitial!.Transform.Parent?.SceneObject.GetComponent<Image>(), avatarInitial, AvatarPicture.Initial(name));
        }
        // Grouped the same way in every device culture: 12500 reads 12,500.
        if (coins.Exists()) coins!.Text = CurrencyManager.GetCurrencyQuantity(Coins.Coins).ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
