/*
 * Turns a validation result into the sentence InputFieldHint shows under a field. Valid, like a
 * Result with no arm of its own, gives an empty string, which leaves the hint line blank. A new
 * Result therefore needs an arm here, or its field is refused with no reason shown.
 */
namespace RiziVari.Game.Screens.Account;

/// <summary>The plain-English text of each validation result.</summary>
public static class InputFieldValidatorHelper
{
    public static string GetErrorString(InputFieldValidator.Result result) => result switch
    {
        InputFieldValidator.Result.PasswordsDoNotMatch => "Passwords do not match.",
        InputFieldValidator.Result.PasswordIsTooShort => "Password is too short.",
        InputFieldValidator.Result.PasswordIsTooLong => "Password is too long",
        InputFieldValidator.Result.DisplayNameIsEmpty => "Please enter a name.",
        InputFieldValidator.Result.DisplayNameIsTooShort => "Name is too short.",
        InputFieldValidator.Result.DisplayNameIsTooLong => "Name is too long.",
        InputFieldValidator.Result.DisplayNameHasSpaces => "Name cannot have spaces.",
        InputFieldValidator.Result.DisplayNameHasUnsupportedCharacter => "Name can only contain letters, numbers, dashes or underscores.",
        InputFieldValidator.Result.EmailIsInvalid => "Enter a valid email address.",
        _ => "",
    };
}
