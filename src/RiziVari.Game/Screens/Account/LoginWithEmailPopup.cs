/*
 * Collects an e-mail and a password and passes them to ChilliConnectManager for login. Submitting
 * leads to OnConfirm, which stops on invalid input, shows the loading popup and then either closes
 * both popups or hands the failure to Fail. The reset button opens a separate recovery popup that
 * starts with the address typed here.
 */
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Screens.Account;

/// <summary>Logs this install in to an account secured elsewhere; the login flow shows the next screen.</summary>
public class LoginWithEmailPopup : AccountPopup
{
    public InputField? emailInput;
    public InputField? passwordInput;
    public SceneObject? emailValid;
    public SceneObject? passwordValid;
    public PasswordRecoveryEmailPopup? passwordRecoveryPopup;
    public Button? resetPasswordButton;

    protected override string InvalidInputLine => "Invalid input! Cannot submit login details.";

    protected override void Awake()
    {
        base.Awake();
        if (resetPasswordButton.Exists()) resetPasswordButton!.OnClick.AddListener(OnResetMyPassword);
    }

    public override void Initialise()
    {
        Tick(emailValid, false);
        Tick(passwordValid, false);
    }

    /// <summary>
    /// Checks form alone: a well-formed address and a password of 6 to 50 characters. Whether they
    /// belong to an account is known after the login call answers.
    /// </summary>
    public override bool IsInputValid() => InputFieldValidator.IsValidEmail(Text(emailInput)) && InputFieldValidator.IsValidPassword(Text(passwordInput));

    protected override void UpdateTicks()
    {
        Tick(emailValid, InputFieldValidator.IsValidEmail(Text(emailInput)));
        Tick(passwordValid, InputFieldValidator.IsValidPassword(Text(passwordInput)));
    }

    protected override void OnSubmit() => OnConfirm();

    public void OnConfirm()
    {
        if (RefuseInvalidInput()) return;
        ShowLoading();
        ChilliConnectManager.LoginPlayerWithEmailAndPassword(Text(emailInput), Text(passwordInput), () =>
        {
            CloseLoading();
            Dismiss();
        }, Fail);
    }

    public void OnResetMyPassword()
    {
        if (!passwordRecoveryPopup.Exists()) return;
        // The address is copied even if unfinished, since the recovery popup runs its own check
        // before sending. It is set before Show so that the popup appears already filled in.
        passwordRecoveryPopup!.InstantiatePopup<PasswordRecoveryEmailPopup>().SetEmail(Text(emailInput)).Show();
    }
}
