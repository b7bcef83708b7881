/*
 * Decides whether an e-mail, a password, a confirmation or a display name may be submitted. The
 * Validate methods return the first failing reason as a Result, and the yes-or-no methods serve
 * the popups' ticks and submit checks. InputFieldHint hands the Result to
 * InputFieldValidatorHelper for its wording. Input is judged exactly as typed, without trimming,
 * and null counts as empty for a password or a display name.
 */
using System.Net.Mail;

namespace RiziVari.Game.Screens.Account;

/// <summary>What a player may type into the account screens; pure checks on UTF-16 code units.</summary>
public static class InputFieldValidator
{
    public const int PasswordMinLength = 6;
    public const int PasswordMaxLength = 50;
    public const int DisplayNameMinLength = 3;
    public const int DisplayNameMaxLength = 50;

    public enum Result
    {
        Valid = 0,
        PasswordsDoNotMatch = 1,
        PasswordIsTooShort = 2,
        PasswordIsTooLong = 3,
        DisplayNameIsEmpty = 4,
        DisplayNameIsTooShort = 5,
        DisplayNameIsTooLong = 6,
        DisplayNameHasSpaces = 7,
        DisplayNameHasUnsupportedCharacter = 8,
        EmailIsInvalid = 9,
    }

    public static Result ValidateEmail(string? email) => ParsesAsMailAddress(email) ? Result.Valid : Result.EmailIsInvalid;

    public static bool IsValidEmail(string? email) => ValidateEmail(email) == Result.Valid;

    /// <summary>
    /// Both limits are inclusive: 5 code units are too short, 6 to 50 pass and 51 are too long. A
    /// character stored as a surrogate pair counts as two.
    /// </summary>
    public static Result ValidatePassword(string? password) => (password ?? "").Length switch
    {
        < PasswordMinLength => Result.PasswordIsTooShort,
        > PasswordMaxLength => Result.PasswordIsTooLong,
        _ => Result.Valid,
    };

    public static bool IsValidPassword(string? password) => ValidatePassword(password) == Result.Valid;

    public static bool IsMatchPasswordValid(string? password, string? confirmation) =>
        IsValidPassword(password) && string.Equals(password, confirmation, StringComparison.Ordinal);

    /// <summary>Character by character: under a culture's comparison different passwords can compare equal.</summary>
    public static bool DoPasswordsMatch(string? a, string? b) => string.Equals(a, b, StringComparison.Ordinal);

    /// <summary>
    /// Compares and does nothing more, so two empty strings give Valid; IsMatchPasswordValid also
    /// demands a password of valid length.
    /// </summary>
    public static Result ValidatePasswordPair(string? a, string? b) => DoPasswordsMatch(a, b) ? Result.Valid : Result.PasswordsDoNotMatch;

    public static Result ValidateDisplayName(string? name)
    {
        name ??= "";
        if (name.Length == 0) return Result.DisplayNameIsEmpty;
        if (name.Length < DisplayNameMinLength) return Result.DisplayNameIsTooShort;
        if (name.Length > DisplayNameMaxLength) return Result.DisplayNameIsTooLong;
        // Tested before the loop, which would otherwise report a space as an unsupported
        // character. "a b" has the minimum length of 3 and ends here, while a tab in the same
        // place goes on to the loop.
        if (name.Contains(' ')) return Result.DisplayNameHasSpaces;
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c is not '-' and not '_') return Result.DisplayNameHasUnsupportedCharacter;
        return Result.Valid;
    }

    public static bool IsValidDisplayName(string? name) => ValidateDisplayName(name) == Result.Valid;

    /// <summary>30 to 40 characters, each an ASCII letter or digit.</summary>
    public static bool IsPlayerIdValid(string? id) => id is { Length: >= 30 and <= 40 } && id.All(char.IsAsciiLetterOrDigit);

    // One plain address, the whole text: no display name, no angle brackets, no list, one at sign, no spaces.
    private static bool ParsesAsMailAddress(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > 254 || text.Count(c => c == '@') != 1) return false;
        if (text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c is ',' or ';' or '<' or '>' or '"')) return false;
        if (!MailAddress.TryCreate(text, out var address)) return false;
        // The parser can accept text that holds more than the address, so the parsed address must
        // equal the whole input.
        return address.Address == text && address.User.Length > 0 && address.Host.Length > 0;
    }
}
