using RiziVari.Game.Games;

namespace RiziVari.Game.Economy.Store;

/// <summary>The in-game way to the coin shop; pass-and-play games count coins of their own and never buy.</summary>
public class InGameBuyButton : Behaviour
{
    public SceneObject? buyButton;

    protected override void OnEnable() => UpdateButton();

    // The HUD can come up before the mode does (the test level opens it first), so it follows the mode.
    protected override void Frame() => UpdateButton();

    private void UpdateButton()
    {
        var show = CommonController.GetGameTypeStatic() != RiziVariGame.GameType.PassAndPlay;
        if (buyButton is not null && buyButton.ActiveSelf != show) buyButton.SetActive(show);
    }
}
