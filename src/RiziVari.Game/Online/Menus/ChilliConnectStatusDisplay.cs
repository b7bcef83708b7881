using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Online.Menus;

/// <summary>
/// A label that shows the login status, localised, every frame; it keeps out of sight while a popup asks the player
/// something (the privacy questions come before any login, and "Logged out" under them reads as a failure).
/// </summary>
public sealed class ChilliConnectStatusDisplay : Behaviour
{
    public Label? text;

    protected override void Frame()
    {
        if (!text.Exists()) return;
        text!.Enabled = !PopupManager.IsShowingPopup();
        text.Text = LocalisationManager.GetLocalisedString(ChilliConnectManager.GetStatus() switch
        {
            ChilliConnectLoginStatus.LoggedIn => "ID_LOGGED_IN",
            ChilliConnectLoginStatus.LoggingIn => "ID_LOGGING_IN",
            ChilliConnectLoginStatus.CreatingPlayer => "ID_CREATING_ACCOUNT",
            ChilliConnectLoginStatus.RetreivingProfile => "ID_RETRIEVING_PLAYER_PROFILE",
            ChilliConnectLoginStatus.RetreivingData => "ID_RETRIEVING_ACCOUNT_DATA",
            ChilliConnectLoginStatus.LoggedOut => "ID_LOGGED_OUT",
            _ => "ID_CONNECTING",
        });
    }
}
