/*
 * Changes the account's e-mail address, with a shortcut for the address it already has. OnConfirm
 * validates the input and passes Process through the data-consent step. Process then either goes
 * straight to Success or sends the new address with the current password. Both routes meet in
 * Success, which stores the address and shows the message.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Screens.Account;

/// <summary>The e-mail change; a new address goes with the current password, which the backend checks.</summary>
public class UpdateEmailPopup : AccountPopup
{
    public InputField? emailField;
    public SceneObject? emailValid;
    public InputField? currentPasswordField;
    public SceneObject? currentPasswordValid;
    public Label? currentEmail;

    public override void Initialise()
    {
        Tick(emailValid, false);
        Tick(currentPasswordValid, false);
        if (currentEmail.Exists()) currentEmail!.Text = ChilliConnectManager.Email ?? "";
    }

    // The address the account already has needs no password: nothing is sent for it.
    public override bool IsInputValid() =>
        InputFieldValidator.IsValidEmail(Text(emailField))
        && (Text(emailField) == LocalPlayer.GetEmail() || InputFieldValidator.IsValidPassword(Text(currentPasswordField)));

    /// <summary>
    /// The password tick follows the password field alone. With the account's present address typed
    /// and no password, the tick stays off although IsInputValid accepts the input.
    /// </summary>
    protected override void UpdateTicks()
    {
        Tick(emailValid, InputFieldValidator.IsValidEmail(Text(emailField)));
        Tick(currentPasswordValid, InputFieldValidator.IsValidPassword(Text(currentPasswordField)));
    }

    protected override void OnSubmit() => OnConfirm();

    public void OnConfirm()
    {
        if (RefuseInvalidInput()) return;
        WithDataConsent(Process);
    }

    private void Process()
    {
        if (!LocalPlayer.IsLoggedIn()) return;
        var email = Text(emailField);
        // The comparison is exact, so an address that differs just in letter case counts as new
        // and needs the password. This test comes before the client lookup because an unchanged
        // address needs no request.
        if (email == LocalPlayer.GetEmail())
        {
            Success(email);
            return;
        }
        if (ChilliConnectManager.ChilliConnect is not { } client) return;
        ShowLoading();
        // The password lookup runs first and its result becomes the fallback for the e-mail
        // lookup, which therefore has the last word.
        client.PlayerAccounts.SetPlayerDetails(new SetPlayerDetailsRequest { Email = email, CurrentPassword = Text(currentPasswordField) },
            (_, response) => Success(response.Email),
            (_, error) => Fail(ChilliConnectHelper.ExtractPreciseErrorMessage(error.ErrorData, "Email", Precise(error, "Password"))));
    }

    /// <summary>
    /// Receives the typed address when nothing was sent, and the backend's returned address after a
    /// request.
    /// </summary>
    private void Success(string email)
    {
        ChilliConnectManager.UpdateEmail(email);
        Succeed("ID_POPUP_HEADING_SUCCESS", "ID_POPUP_MESSAGE_EMAIL_UPDATE_SUCCESS", "ID_AWESOME");
    }
}
