using RiziVari.Game.Core.Localisation;

namespace RiziVari.Game.Screens.Account;

/// <summary>
/// The line under an account field that says why what was typed cannot be used (once the player has left the
/// field with it, then as it changes), and at once when the field refuses characters past its limit; the
/// submit button alone, greyed out, does not say why.
/// </summary>
public sealed class InputFieldHint : Behaviour
{
    public const string LimitReachedText = "ID_INPUT_LIMIT_REACHED";

    public InputField? field;
    public Label? text;
    public InputFieldHintKind kind;
    /// <summary>The password a confirmation must match.</summary>
    public InputField? matches;

    private bool focused;
    private bool left;

    protected override void OnEnable() => focused = left = false;

    protected override void Frame()
    {
        if (!text.Exists() || !field.Exists()) return;
        if (field!.IsFocused) focused = true;
        else if (focused) left = true;
        text!.Text = Hint();
    }

    public string Hint()
    {
        var typed = field!.Text;
        if (field.LimitReached) return LocalisationManager.GetLocalisedString(LimitReachedText, [field.CharacterLimit.ToString(System.Globalization.CultureInfo.CurrentCulture)]);
        if (typed.Length == 0 || !left) return "";
        return InputFieldValidatorHelper.GetErrorString(kind switch
        {
            InputFieldHintKind.Email => InputFieldValidator.ValidateEmail(typed),
            InputFieldHintKind.Password => InputFieldValidator.ValidatePassword(typed),
            InputFieldHintKind.PasswordConfirmation => InputFieldValidator.ValidatePasswordPair(matches.Exists() ? matches!.Text : "", typed),
            _ => InputFieldValidator.ValidateDisplayName(typed),
        });
    }
}
