/*
 * Checks when the hint under an account field appears and clears, by driving an InputField through
 * focus, typing and leaving. Field builds a linked field and hint, and Type plays the input and
 * runs frames so that the hint can react before its label is read. A complaint about the content
 * waits until the field is left, while the length limit is reported during typing.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Screens.Account;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Online;

/// <summary>The line under an account field: why the typed text cannot be used, and the length limit when it bites.</summary>
public class InputFieldHintTests : GameTest
{
    public InputFieldHintTests()
    {
        // Expected hints are compared as English text, so both string tables must be loaded before
        // a hint is built.
        LocalisationManager.LoadStrings(LocalisationTable.Load("global"));
        LocalisationManager.LoadStrings(LocalisationTable.Load("en"));
    }

    private static (InputField Field, InputFieldHint Hint) Field(InputFieldHintKind kind, int limit = 50)
    {
        var field = new SceneObject("Field").AddComponent<InputField>();
        field.CharacterLimit = limit;
        var hint = new SceneObject("Hint").AddComponent<InputFieldHint>();
        // The hint has to be linked to its field, kind and label before the first frame runs.
        hint.field = field;
        hint.kind = kind;
        hint.text = hint.SceneObject.AddComponent<Label>();
        return (field, hint);
    }

    /// <summary>Typed as a player types: focus and text in one frame, then on to something else in a later one.</summary>
    private static void Type(InputField field, string text, bool leave = true)
    {
        field.ActivateInputField();
        field.Insert(text);
        // The hint takes in a change when a frame runs; without this step the label would still
        // show its earlier text.
        Frames(1);
        if (!leave) return;
        field.DeactivateInputField();
        Frames(1);
    }

    [Theory]
    [InlineData(InputFieldHintKind.Email, "golfer@", "Enter a valid email address.")]
    [InlineData(InputFieldHintKind.Email, "golfer@example.com", "")]
    [InlineData(InputFieldHintKind.DisplayName, "Ann Birdie", "Name cannot have spaces.")]
    [InlineData(InputFieldHintKind.DisplayName, "Jo", "Name is too short.")]
    [InlineData(InputFieldHintKind.Password, "abc", "Password is too short.")]
    public void Leaving_a_field_with_text_it_cannot_use_says_why(InputFieldHintKind kind, string typed, string expected)
    {
        var (field, hint) = Field(kind);
        Type(field, typed, leave: false);
        // While the field has focus no complaint shows, even for text that is already unusable; it
        // comes once the field is left.
        Assert.Equal("", hint.text!.Text);
        field.DeactivateInputField();
        Frames(1);
        Assert.Equal(expected, hint.text.Text);
    }

    [Fact]
    public void A_hint_follows_the_correction_once_shown()
    {
        var (field, hint) = Field(InputFieldHintKind.Email);
        Type(field, "golfer@");
        Assert.Equal("Enter a valid email address.", hint.text!.Text);
        field.ActivateInputField();
        field.Insert("example.com");
        Frames(1);
        Assert.Equal("", hint.text.Text);
    }

    [Fact]
    public void Typing_past_the_limit_says_so_at_once()
    {
        var (field, hint) = Field(InputFieldHintKind.DisplayName);
        // Of 400 characters the field keeps 50, its limit, and the hint shows without leaving.
        Type(field, new string('x', 400), leave: false);
        Assert.Equal(50, field.Text.Length);
        Assert.Equal("No more than 50 characters.", hint.text!.Text);
        // One character fewer makes 49, so the limit no longer applies and the hint goes.
        field.Backspace();
        Frames(1);
        Assert.Equal("", hint.text.Text);
    }

    [Fact]
    public void A_confirmation_that_differs_from_the_password_says_so()
    {
        var (password, _) = Field(InputFieldHintKind.Password);
        var (confirm, hint) = Field(InputFieldHintKind.PasswordConfirmation);
        hint.matches = password;
        // Both texts have eight characters and differ in the last, so the mismatch is what the
        // hint reports.
        Type(password, "secret12");
        Type(confirm, "secret13");
        Assert.Equal("Passwords do not match.", hint.text!.Text);
    }
}
