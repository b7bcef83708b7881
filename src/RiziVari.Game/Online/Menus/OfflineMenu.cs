/*
 * Compares the connection with the last known state each frame and rewrites the help text when it
 * changes. The buttons start the automatic login or a local pass-and-play game.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Online.Menus;

/// <summary>The screen shown while logged out without a network; its text follows the network.</summary>
public sealed class OfflineMenu : Menu
{
    public Label? helpText;
    public Button? goOnlineButton;
    public Button? passAndPlayButton;

    private bool lastInternet;

    protected override void Awake()
    {
        goOnlineButton?.OnClick.AddListener(GoOnline);
        passAndPlayButton?.OnClick.AddListener(PassAndPlayGameController.StartGame);
    }

    protected override void Frame()
    {
        var internet = ChilliConnectManager.HasInternetConnection();
        // Localisation is looked up just on a change: going from false to true picks
        // ID_OFFLINE_MODE_INTERNET, and true to false the other text.
        if (internet == lastInternet) return;
        if (helpText.Exists())
            helpText!.Text = LocalisationManager.GetLocalisedString(internet ? "ID_OFFLINE_MODE_INTERNET" : "ID_OFFLINE_MODE_NO_INTERNET");
        lastInternet = internet;
    }

    public void GoOnline()
    {
        // Asks again at the click instead of trusting lastInternet, which dates from the last
        // frame.
        if (ChilliConnectManager.HasInternetConnection()) ChilliConnectManager.StartAppLaunchAutomaticLogin();
        else UniversalPopupHelper.ShowErrorPopup(LoginFlowController.NoConnectionMessage);
    }
}
