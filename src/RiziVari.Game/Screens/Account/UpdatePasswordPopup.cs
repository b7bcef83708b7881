/*
 * Replaces the account's password after checking three fields: the current password, the new one
 * and its confirmation. OnConfirm sends the current and new passwords in a single request, with no
 * data-consent step in between. Success refreshes the stored e-mail from the response and reports
 * through Succeed; failure opens an error message of its own.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Screens.Account;

/// <summary>The password change; the current password goes with it, and the backend checks it.</summary>
public class UpdatePasswordPopup : AccountPopup
{
    public InputField? currentPasswordField;
    public InputField? passwordField;
    public InputField? passwordConfirmationField;
    public SceneObject? currentPasswordValid;
    public SceneObject? passordValid;
    public SceneObject? passwordConfirmatiomValid;

    public override void Initialise()
    {
        Tick(currentPasswordValid, false);
        Tick(passordValid, false);
        Tick(passwordConfirmatiomValid, false);
    }

    /// <summary>
    /// The current password gets a length check here, while its correctness is left to the backend.
    /// The confirmation is compared with the new password, not with the current one.
    /// </summary>
    public override bool IsInputValid() =>
        InputFieldValidator.IsValidPassword(Text(currentPasswordField))
        && InputFieldValidator.IsValidPassword(Text(passwordField))
        && InputFieldValidator.IsMatchPasswordValid(Text(passwordField), Text(passwordConfirmationField));

    protected override void UpdateTicks()
    {
        Tick(currentPasswordValid, InputFieldValidator.IsValidPassword(Text(currentPasswordField)));
        Tick(passordValid, InputFieldValidator.IsValidPassword(Text(passwordField)));
        Tick(passwordConfirmatiomValid, InputFieldValidator.IsMatchPasswordValid(Text(passwordField), Text(passwordConfirmationField)));
    }

    protected override void OnSubmit() => OnConfirm();

    public void OnConfirm()
    {
        // Invalid input is tested first, so that refusal comes before the login and client checks,
        // which end the method without a message.
        if (RefuseInvalidInput() || !LocalPlayer.IsLoggedIn() || ChilliConnectManager.ChilliConnect is not { } client) return;
        ShowLoading();
        client.PlayerAccounts.SetPlayerDetails(new SetPlayerDetailsRequest { Password = Text(passwordField), CurrentPassword = Text(currentPasswordField) },
            (_, response) =>
            {
                // The response carries the account's e-mail even though this request changes the
                // password, so the stored copy is brought in line with it.
                ChilliConnectManager.UpdateEmail(response.Email);
                Succeed("ID_POPUP_HEADING_SUCCESS", "ID_POPUP_MESSAGE_PASSWORD_UPDATE_SUCCESS", "ID_AWESOME");
            },
            (_, error) =>
            {
                // The loading popup closes before the error opens, and this popup is not dismissed
                // here, so the fields remain for another try.
                CloseLoading();
                universalPopupInstance = UniversalPopupHelper.UniversalPopup?.Instantiate()
                    .SetHeading("ID_POPUP_HEADING_ERROR").SetMessage(Precise(error, "Password")).SetButtonOption("ID_OK").Show();
            });
    }
}
