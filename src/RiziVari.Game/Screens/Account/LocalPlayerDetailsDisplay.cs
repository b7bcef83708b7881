using RiziVari.Game.Core.Widgets;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Screens.Account;

/// <summary>The local player's name and avatar, following the player's updates while shown.</summary>
public class LocalPlayerDetailsDisplay : Behaviour
{
    public PlayerDisplay playerDisplay = new();
    public RiziVariPlayer? player;

    protected override void OnEnable()
    {
        player = LocalPlayer.GetRiziVariPlayer();
        playerDisplay.Display(player);
        LocalPlayer.onLocalPlayerDetailsChanged += Follow;
    }

    protected override void OnDisable()
    {
        LocalPlayer.onLocalPlayerDetailsChanged -= Follow;
        playerDisplay.Release();
        player = null;
    }

    // A login or logout changes which player is local.
    private void Follow()
    {
        player = LocalPlayer.GetRiziVariPlayer();
        playerDisplay.Display(player);
    }
}
