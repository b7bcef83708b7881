/*
 * Adds an e-mail and a password to the account that is logged in on this device. The path runs
 * from OnSubmit through OnSecureAccount and the data-consent step to Process, which sends both
 * values in one request. On success the stored e-mail is updated and this popup closes before the
 * success message opens; on failure the most specific message found goes to Fail.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Screens.Account;

/// <summary>Secures a device-only account with an e-mail and a password.</summary>
public class SecureWithEmailPopup : AccountPopup
{
    public InputField? emailField;
    public InputField? passwordField;
    public InputField? passwordConfirmationField;
    public SceneObject? emailValid;
    public SceneObject? passwordValid;
    public SceneObject? passwordConfirmationValid;

    public override void Initialise()
    {
        Tick(emailValid, false);
        Tick(passwordValid, false);
        Tick(passwordConfirmationValid, false);
    }

    public override bool IsInputValid() =>
        InputFieldValidator.IsValidEmail(Text(emailField)) && InputFieldValidator.IsValidPassword(Text(passwordField))
        && InputFieldValidator.IsMatchPasswordValid(Text(passwordField), Text(passwordConfirmationField));

    /// <summary>
    /// Each field gets its own tick, so the player can see which one blocks submission. The
    /// confirmation tick also needs a valid password: two matching entries of 5 characters leave it
    /// off.
    /// </summary>
    protected override void UpdateTicks()
    {
        Tick(emailValid, InputFieldValidator.IsValidEmail(Text(emailField)));
        Tick(passwordValid, InputFieldValidator.IsValidPassword(Text(passwordField)));
        Tick(passwordConfirmationValid, InputFieldValidator.IsMatchPasswordValid(Text(passwordField), Text(passwordConfirmationField)));
    }

    protected override void OnSubmit() => OnSecureAccount();

    public void OnSecureAccount()
    {
        if (RefuseInvalidInput()) return;
        // Process is handed over as a callback and reads the fields when it runs, not when the
        // button is pressed.
        WithDataConsent(Process);
    }

    private void Process()
    {
        // Login and client are looked up here, after the consent step, because either may have
        // changed since the button was pressed.
        if (!LocalPlayer.IsLoggedIn() || ChilliConnectManager.ChilliConnect is not { } client) return;
        ShowLoading();
        client.PlayerAccounts.SetPlayerDetails(new SetPlayerDetailsRequest { Email = Text(emailField), Password = Text(passwordField) },
            (_, response) =>
            {
                // Stores the address the backend returned rather than the text typed.
                ChilliConnectManager.UpdateEmail(response.Email);
                CloseLoading();
                Dismiss();
                universalPopupInstance = UniversalPopupHelper.ShowSuccessPopup("ID_POPUP_MESSAGE_ACCOUNT_SECURED_SUCCESS");
            },
            (_, error) =>
            {
                // Starts from the general description and passes the message so far into each
                // lookup. E-mail comes last, so its message has the final say over one about the
                // password.
                var message = error.ErrorDescription;
                message = ChilliConnectHelper.ExtractPreciseErrorMessage(error.ErrorData, "Password", message);
                message = ChilliConnectHelper.ExtractPreciseErrorMessage(error.ErrorData, "Email", message);
                Fail(message);
            });
    }
}
