/*
 * Sends a password-reset request for one address and tells the player how it went. A caller
 * creates the popup, may fill in the address with SetEmail, then shows it; submitting runs
 * OnConfirm. On success this popup gives way to a message naming the address.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Screens.Account;

/// <summary>Asks the backend to mail a password-reset code to the address.</summary>
public class PasswordRecoveryEmailPopup : AccountPopup
{
    public InputField? emailInput;
    public SceneObject? emailValid;

    // The tick shows at first; the first frame corrects it.
    public override void Initialise() => Tick(emailValid, true);

    /// <summary>
    /// Returns this popup so that the call can sit between InstantiatePopup and Show, as
    /// LoginWithEmailPopup does.
    /// </summary>
    public PasswordRecoveryEmailPopup SetEmail(string email)
    {
        if (emailInput.Exists()) emailInput!.SetTextWithoutNotify(email);
        return this;
    }

    public override bool IsInputValid() => InputFieldValidator.IsValidEmail(Text(emailInput));

    protected override void UpdateTicks() => Tick(emailValid, IsInputValid());

    protected override void OnSubmit() => OnConfirm();

    public void OnConfirm()
    {
        if (RefuseInvalidInput() || ChilliConnectManager.ChilliConnect is not { } client) return;
        // Kept in a local because the success callback runs after the request and needs the
        // address that was sent, whatever the field holds by then.
        var email = Text(emailInput);
        ShowLoading();
        client.PlayerAccounts.RequestPasswordReset(new RequestPasswordResetRequest(email), (_, _) =>
        {
            CloseLoading();
            Dismiss();
            universalPopupInstance = UniversalPopupHelper.UniversalPopup?.Instantiate().SetHeading("ID_POPUP_HEADING_SUCCESS")
                .SetMessage("ID_POPUP_MESSAGE_PASSWORD_RESET", [email]).SetButtonOption("ID_OK").Show();
        }, (_, error) => Fail(Precise(error, "Email")));
    }
}
