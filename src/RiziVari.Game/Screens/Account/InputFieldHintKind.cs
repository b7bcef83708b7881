
namespace RiziVari.Game.Screens.Account;

/// <summary>Which rule an account field's hint explains.</summary>
public enum InputFieldHintKind
{
    Email = 0,
    Password = 1,
    PasswordConfirmation = 2,
    DisplayName = 3,
}
