/*
 * Pins the account form's validation rules with inputs on either side of each limit: display
 * names, passwords, password pairs, email addresses and the error texts. The validator's methods
 * are static and called directly, so the tests share no state.
 */
using static RiziVari.Game.Screens.Account.InputFieldValidator;

namespace RiziVari.Game.Tests.Economy;

public class InputValidationTests
{
    /// <summary>
    /// Three characters are enough and two are not. Letters, digits, hyphen and underscore pass; a
    /// space has a result of its own, while a dot or an accented letter is an unsupported
    /// character.
    /// </summary>
    [Theory]
    [InlineData("", Result.DisplayNameIsEmpty)]
    [InlineData("ab", Result.DisplayNameIsTooShort)]
    [InlineData("abc", Result.Valid)]
    [InlineData("two words", Result.DisplayNameHasSpaces)]
    [InlineData("two.words", Result.DisplayNameHasUnsupportedCharacter)]
    [InlineData("Zoë", Result.DisplayNameHasUnsupportedCharacter)]
    [InlineData("A-b_9", Result.Valid)]
    public void DisplayNames(string name, Result expected) => Assert.Equal(expected, ValidateDisplayName(name));

    /// <summary>
    /// The upper limit is inclusive: 50 characters pass and 51 fail.
    /// </summary>
    [Fact]
    public void DisplayNameLengthBounds()
    {
        Assert.Equal(Result.Valid, ValidateDisplayName(new string('a', 50)));
        Assert.Equal(Result.DisplayNameIsTooLong, ValidateDisplayName(new string('a', 51)));
    }

    /// <summary>
    /// Both limits are inclusive, so 6 and 50 pass while 5 and 51 fail.
    /// </summary>
    [Theory]
    [InlineData(0, Result.PasswordIsTooShort)]
    [InlineData(5, Result.PasswordIsTooShort)]
    [InlineData(6, Result.Valid)]
    [InlineData(50, Result.Valid)]
    [InlineData(51, Result.PasswordIsTooLong)]
    public void PasswordLengths(int length, Result expected) => Assert.Equal(expected, ValidatePassword(new string('x', length)));

    /// <summary>
    /// Equality alone is not enough: both texts are the same, but five characters fall below the
    /// minimum of six.
    /// </summary>
    [Fact]
    public void AMatchingConfirmationOfAShortPasswordIsStillInvalid() => Assert.False(IsMatchPasswordValid("abcde", "abcde"));

    /// <summary>
    /// The whole text must be one bare address. A display name, a list, a leading space or a quoted
    /// local part is refused.
    /// </summary>
    [Theory]
    [InlineData("player@example.org", true)]
    [InlineData("a.b+c@mail.example.com", true)]
    [InlineData("", false)]
    [InlineData("no-at-sign", false)]
    [InlineData("Name <player@example.org>", false)]
    [InlineData("@example.org", false)]
    [InlineData("player@example.org, other@example.org", false)]
    [InlineData("player@example.org;other@example.org", false)]
    [InlineData("player@@example.org", false)]
    [InlineData(" player@example.org", false)]
    [InlineData("\"pl ayer\"@example.org", false)]
    public void EmailAddresses(string email, bool valid) => Assert.Equal(valid, IsValidEmail(email));

    [Theory]
    [InlineData("secret1", "secret1", true)]
    [InlineData("secret1", "SECRET1", false)]
    [InlineData("stra\u00DFe1", "strasse1", false)] // equal under some cultures' comparison
    [InlineData("e\u0301t\u00E91", "\u00E9t\u00E91", false)] // a combining accent against the composed letter
    public void PasswordsMatchCharacterByCharacter(string a, string b, bool match)
    {
        // The yes-or-no check and the one returning a Result must agree on the same pair.
        Assert.Equal(match, DoPasswordsMatch(a, b));
        Assert.Equal(match ? Result.Valid : Result.PasswordsDoNotMatch, ValidatePasswordPair(a, b));
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(10, "")]
    [InlineData(2, "Password is too short.")]
    public void ErrorTexts(int code, string text) =>
        Assert.Equal(text, RiziVari.Game.Screens.Account.InputFieldValidatorHelper.GetErrorString((Result)code));
}
