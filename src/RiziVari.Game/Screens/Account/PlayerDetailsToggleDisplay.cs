/*
 * Shows one detail of the local player on a label and refreshes it from two sources: a tap, which
 * advances displayType, and the static events for player and account changes. All of them end in
 * SetText, which writes what CurrentText builds.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Screens.Account;

/// <summary>A line of the local player's details; a tap moves to the next of name, id, e-mail and login status.</summary>
public class PlayerDetailsToggleDisplay : Behaviour
{
    public Label? text;
    public PlayerDetailsDisplayType displayType;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(OnClick);
    }

    protected override void OnEnable()
    {
        // The events are static, so OnDisable must remove these same handlers, or they would go on
        // calling a disabled line. The direct SetText call picks up changes made while nothing was
        // subscribed.
        LocalPlayer.onLocalPlayerDetailsChanged += SetText;
        ChilliConnectManager.onChilliConnectDetailsUpdated += SetText;
        SetText();
    }

    protected override void OnDisable()
    {
        LocalPlayer.onLocalPlayerDetailsChanged -= SetText;
        ChilliConnectManager.onChilliConnectDetailsUpdated -= SetText;
    }

    public void OnClick()
    {
        // The remainder wraps the cycle: LoginStatus gives (3 + 1) % 4 = 0, which is DisplayName.
        // A line set to PlayerIdRaw enters the cycle on its first tap, as (5 + 1) % 4 = 2 is
        // Email, and taps never lead back to it.
        displayType = (PlayerDetailsDisplayType)(((int)displayType + 1) % (int)PlayerDetailsDisplayType.Length);
        SetText();
    }

    public void SetText()
    {
        if (text.Exists()) text!.Text = CurrentText();
    }

    public string CurrentText()
    {
        // While logged out, the status replaces every kind of detail. Taps still advance
        // displayType, so the line may show a different detail after login.
        if (!LocalPlayer.IsLoggedIn()) return LocalPlayer.GetDisplayStatus();
        return displayType switch
        {
            PlayerDetailsDisplayType.DisplayName => LocalisationManager.GetLocalisedString("ID_DETAILS_DISPLAY_NAME", [LocalPlayer.GetRiziVariPlayer().DisplayName]),
            PlayerDetailsDisplayType.PlayerId => LocalisationManager.GetLocalisedString("ID_DETAILS_UID", [LocalPlayer.GetPlayerId()]),
            PlayerDetailsDisplayType.Email => LocalisationManager.GetLocalisedString("ID_DETAILS_EMAIL", [LocalPlayer.GetEmail()]),
            PlayerDetailsDisplayType.LoginStatus => LocalisationManager.GetLocalisedString("ID_DETAILS_LOGIN_STATUS", [LocalPlayer.GetDisplayStatus()]),
            PlayerDetailsDisplayType.PlayerIdRaw => LocalisationManager.GetLocalisedString(LocalPlayer.GetPlayerId()),
            _ => "",
        };
    }
}
