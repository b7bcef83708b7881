using RiziVari.Backend.Accounts;

namespace RiziVari.Game.Screens.Account;

public class UpdateEmailPopup : AccountPopup
{
    public InputField? emailField;
    public SceneObject? emailValid;
    public Label? currentEmail;

    public override void Initialise()
    {
        Tick(emailValid, false);
        if (currentEmail.Exists()) currentEmail!.Text = ChilliConnectManager.Email ?? "";
    }

    public override bool IsInputValid() => InputFieldValidator.IsValidEmail(Text(emailField));

    protected override void UpdateTicks() => Tick(emailValid, IsInputValid());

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
        if (email == LocalPlayer.GetEmail())
        {
            Success(email);
            return;
        }
        if (ChilliConnectManager.ChilliConnect is not { } client) return;
        ShowLoading();
        client.PlayerAccounts.SetPlayerDetails(new SetPlayerDetailsRequest { Email = email },
            (_, response) => Success(response.Email), (_, error) => Fail(Precise(error, "Email")));
    }

    private void Success(string email)
    {
        ChilliConnectManager.UpdateEmail(email);
        Succeed("ID_POPUP_HEADING_SUCCESS", "ID_POPUP_MESSAGE_EMAIL_UPDATE_SUCCESS", "ID_AWESOME");
    }
}
