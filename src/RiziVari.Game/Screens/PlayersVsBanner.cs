using RiziVari.Game.Core.Widgets;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Screens;

/// <summary>The two players of a game being set up, side by side.</summary>
public sealed class PlayersVsBanner : Behaviour
{
    public PlayerDisplay playerDisplay1 = new();
    public PlayerDisplay playerDisplay2 = new();
    public Label? initial1;
    public Label? initial2;

    public void Display(RiziVariPlayer player1, RiziVariPlayer player2)
    {
        Show(playerDisplay1, initial1, player1);
        Show(playerDisplay2, initial2, player2);
    }

    private static void Show(PlayerDisplay display, Label? initial, RiziVariPlayer player)
    {
        display.Display(player);
        // The display leaves the name alone while the avatars are not loaded.
        if (display.displayName.Exists() && display.displayName!.Text.Length == 0) display.displayName.Text = player.DisplayName;
        if (initial.Exists()) initial!.Text = display.ShowsPicture ? "" : AvatarPicture.Initial(player.DisplayName);
    }

    protected override void OnDestroy()
    {
        playerDisplay1.Release();
        playerDisplay2.Release();
    }
}
