/*
 * Tests the text input field in two ways: by calling its editing methods directly, and by feeding
 * taps, keys and typed text through Host.Input and running frames. MakeField builds a canvas with
 * one field and its label for each test. Tests that tap run one frame first, so that the field has
 * been laid out when its centre is looked up, and then read the result from the field, its events
 * or the draw list. The clipboard is replaced by delegates on UiSystem where a test copies or
 * pastes.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.UI;

public class InputFieldTests : UiTest
{
    /// <summary>
    /// A limit of 0 means no limit, as the typing cases below rely on. The label is 40 narrower
    /// than its box, which leaves 20 on each side.
    /// </summary>
    private InputField MakeField(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var canvas = MakeCanvas();
        var box = Panel("Field", canvas, new Vector2(600, 100));
        var field = box.SceneObject.AddComponent<InputField>();
        var text = Element("Text", box, new Vector2(560, 80)).SceneObject.AddComponent<Label>();
        // The caret and scrolling tests measure from the label's left edge, which holds only for
        // left-aligned text.
        text.Alignment = Alignment.Left;
        field.TextComponent = text;
        field.ContentType = type;
        field.CharacterLimit = limit;
        return field;
    }

    /// <summary>
    /// With caret 1 and anchor 4 in "hello" the selection is "ell", so backspace leaves "ho" with
    /// the caret at 1. Moving left with that selection goes to its left end, 1, and not one further
    /// to 0. At either end of the text, backspace or delete with nothing to remove leaves
    /// everything as it was, and a pasted line break is dropped.
    /// </summary>
    [Theory]
    // start text, caret, selection anchor, operation, argument -> text, caret
    [InlineData("hello", 5, 5, "type", "!", "hello!", 6)]
    [InlineData("hello", 0, 0, "type", ">", ">hello", 1)]
    [InlineData("hello", 5, 5, "backspace", "", "hell", 4)]
    [InlineData("hello", 0, 0, "backspace", "", "hello", 0)]
    [InlineData("hello", 1, 4, "backspace", "", "ho", 1)]
    [InlineData("hello", 2, 2, "delete", "", "helo", 2)]
    [InlineData("hello", 5, 5, "delete", "", "hello", 5)]
    [InlineData("hello", 0, 5, "type", "bye", "bye", 3)]
    [InlineData("hello", 5, 5, "paste", "a\nb", "helloab", 7)]
    [InlineData("hello", 2, 2, "left", "", "hello", 1)]
    [InlineData("hello", 1, 4, "left", "", "hello", 1)]
    public void EditingOperations(string start, int caret, int anchor, string op, string arg, string expected, int expectedCaret)
    {
        var f = MakeField();
        f.Text = start;
        // The selection is made as a user would make it: the caret goes to the anchor, then
        // extends by the difference, -3 for caret 1 and anchor 4. Equal values extend by 0 and
        // select nothing.
        f.CaretPosition = anchor;
        f.MoveCaret(caret - anchor, extend: true);
        UiSystem.ClipboardGet = () => arg;
        switch (op)
        {
            case "type": f.Insert(arg); break;
            case "backspace": f.Backspace(); break;
            case "delete": f.Delete(); break;
            case "paste": f.Paste(); break;
            case "left": f.MoveCaret(-1, extend: false); break;
        }
        Assert.Equal(expected, f.Text);
        Assert.Equal(expectedCaret, f.CaretPosition);
    }

    [Theory]
    [InlineData(InputContentType.Standard, 0, "a b@c", "a b@c")]
    [InlineData(InputContentType.Standard, 3, "abcdef", "abc")]
    [InlineData(InputContentType.EmailAddress, 0, "Jo hn@x@y..com", "John@xy.com")]
    [InlineData(InputContentType.EmailAddress, 0, "a+b_c@d-e.org", "a+b_c@d-e.org")]
    [InlineData(InputContentType.Password, 0, "pa ss", "pa ss")]
    public void TypedTextFollowsTheContentTypeAndLimit(InputContentType type, int limit, string typed, string expected)
    {
        var f = MakeField(type, limit);
        f.Insert(typed);
        Assert.Equal(expected, f.Text);
    }

    [Fact]
    public void PasswordsShowMaskedAndAreNeverCopied()
    {
        var f = MakeField(InputContentType.Password);
        string? copied = null;
        // Stays null unless the field writes to the clipboard, so null after Copy means that
        // nothing was written.
        UiSystem.ClipboardSet = s => copied = s;
        f.Text = "secret";
        // With nothing selected there would be nothing to copy, and the check below would prove
        // little.
        f.SelectAll();
        f.Copy();
        Assert.Null(copied);
        Assert.Equal("******", f.DisplayText);
        // The label is checked after a frame as well, because it is what ends up on the screen,
        // while DisplayText is read straight from the field.
        Host.Run(1);
        Assert.Equal("******", f.TextComponent!.Text);
    }

    [Fact]
    public void SettingTextWithoutNotifyRaisesNoChange()
    {
        var f = MakeField(limit: 4);
        var changes = new List<string>();
        f.OnValueChanged.AddListener(changes.Add);
        f.SetTextWithoutNotify("someone@example.com");
        // The limit holds for text set by code too: 4 characters of the address remain.
        Assert.Equal("some", f.Text);
        Assert.Empty(changes);
        // Shows that the listener does work, so the empty list above is due to the silent setter.
        f.Text = "abc";
        Assert.Equal(["abc"], changes);
    }

    [Fact]
    public void TappingFocusesTypingEditsAndEnterSubmitsThenEndsTheEdit()
    {
        var f = MakeField();
        var events = new List<string>();
        f.OnSubmit.AddListener(t => events.Add("submit " + t));
        f.OnEndEdit.AddListener(t => events.Add("end " + t));
        Host.Run(1);
        Tap(CenterOf(f));
        Assert.True(f.IsFocused);
        Host.Input.TypedText = "hi";
        Host.Run(1);
        Assert.Equal("hi", f.Text);
        // Enter is down for one frame and up for the next. The exact list of events below shows
        // that it submits once, before the edit ends, and that letting go adds nothing.
        Host.Input.KeysHeld.Add(Key.Enter);
        Host.Run(1);
        Host.Input.KeysHeld.Remove(Key.Enter);
        Host.Run(1);
        Assert.False(f.IsFocused);
        Assert.Equal(["submit hi", "end hi"], events);
    }

    [Fact]
    public void TappingElsewhereEndsTheEdit()
    {
        var f = MakeField();
        var ended = 0;
        f.OnEndEdit.AddListener(_ => ended++);
        Host.Run(1);
        Tap(CenterOf(f));
        // Well outside the field, which covers 240 to 840 across and 910 to 1010 up the screen.
        Tap(new Vector2(20, 20));
        Assert.False(f.IsFocused);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void HeldBackspaceRepeatsAfterADelay()
    {
        var f = MakeField();
        f.Text = new string('x', 40);
        Host.Run(1);
        Tap(CenterOf(f));
        // Backspace removes what is before the caret, so it has to stand at the end to have all 40
        // characters to work on.
        f.CaretPosition = 40;
        Host.Input.KeysHeld.Add(Key.Backspace);
        Host.Run(1);
        // The first deletion comes in the frame of the press, without waiting for the delay.
        Assert.Equal(39, f.Text.Length);
        // Still within the repeat delay (0.5 s at 60 fps): nothing more.
        Host.Run(25);
        Assert.Equal(39, f.Text.Length);
        // One second held in all: about ten repeats at 20 per second after the delay.
        Host.Run(34);
        // The key has now been down for 1 + 25 + 34 = 60 frames. The 30 after the delay give one
        // deletion every 3 frames, so 39 - 10 = 29, with one either way for where the first repeat
        // falls.
        Assert.InRange(f.Text.Length, 28, 30);
        Host.Input.KeysHeld.Remove(Key.Backspace);
        // Another half second of repeating would take about ten more characters, so staying in the
        // range shows that the release stopped it.
        Host.Run(30);
        Assert.InRange(f.Text.Length, 28, 30);
    }

    [Fact]
    public void AFocusedFieldDrawsACaretAtTheEndOfItsText()
    {
        var f = MakeField();
        f.Text = "abcd";
        Host.Run(1);
        Tap(CenterOf(f));
        var label = f.TextComponent!;
        var text = UiSystem.DrawList.Commands.Single(c => c.Kind == UiDrawKind.Text);
        // The caret is expected as the last command, drawn over the text.
        var caret = UiSystem.DrawList.Commands.Last();
        Assert.Equal(UiDrawKind.Rect, caret.Kind);
        // The caret is centred on the right edge of the text, hence the half width.
        Assert.Equal(text.Origin.X + text.Size.X, caret.Origin.X + caret.Size.X / 2, 1);
        Assert.Equal(4, f.CaretPosition);
        Assert.Equal("abcd", label.Text);
    }

    [Fact]
    public void LongTextScrollsToKeepTheCaretInsideTheClippedBox()
    {
        var f = MakeField();
        f.Text = new string('m', 100);
        Host.Run(1);
        Tap(CenterOf(f));
        f.CaretPosition = 100;
        Host.Run(1);
        var label = UiRect.Of(f.TextComponent!.SceneObject).ScreenRect;
        var text = UiSystem.DrawList.Commands.Single(c => c.Kind == UiDrawKind.Text);
        Assert.True(text.Clipped);
        // With the caret at the end, the text is shifted left until its right edge meets the
        // label's, and its start is clipped away.
        Assert.Equal(label.XMax, text.Origin.X + text.Size.X, 1);
        f.CaretPosition = 0;
        Host.Run(1);
        // Fetched again, since the command found earlier describes the frame before the caret
        // moved.
        text = UiSystem.DrawList.Commands.Single(c => c.Kind == UiDrawKind.Text);
        Assert.Equal(label.XMin, text.Origin.X, 1);
    }

    [Fact]
    public void TypingPastTheLimitKeepsTheLimitAndSaysSoUntilTheTextIsShorter()
    {
        var f = MakeField(limit: 50);
        f.Insert(new string('x', 400));
        Assert.Equal(50, f.Text.Length);
        Assert.True(f.LimitReached);
        f.Backspace();
        // The flag goes as soon as the text is shorter than the limit.
        Assert.False(f.LimitReached);
        f.Insert("y");
        Assert.Equal(50, f.Text.Length);
        // Filling the last free place loses no character, so reaching 50 exactly does not raise
        // the flag; the paste below loses both of its characters and does.
        Assert.False(f.LimitReached);
        UiSystem.ClipboardGet = () => "zz";
        f.Paste();
        Assert.True(f.LimitReached);
    }

    /// <summary>
    /// Ctrl as the frames see it (held at the poll, pressed within the frame, down the frame before and let go
    /// with the letter), with the letter A pressed and what the frame typed: a chord selects all; a frame that
    /// typed text had its A typed, whatever Ctrl did around it.
    /// </summary>
    [Theory]
    [InlineData("held", "", true)]
    [InlineData("pressed", "", true)]
    [InlineData("let go", "", true)]
    [InlineData("pressed", "a", false)]
    [InlineData("let go", "a", false)]
    public void CtrlASelectsAllOnlyAsAChord(string ctrl, string typed, bool selectsAll)
    {
        var f = MakeField();
        f.Text = "golfer";
        Host.Run(1);
        Tap(CenterOf(f));
        // At the end of the text, so that a typed "a" gives "golfera" with the caret at 7.
        f.CaretPosition = 6;
        if (ctrl == "let go")
        {
            // Ctrl is down for a whole frame and lifted before the frame that brings the A.
            Host.Input.KeysHeld.Add(Key.LeftControl);
            Host.Run(1);
            Host.Input.KeysHeld.Remove(Key.LeftControl);
        }
        if (ctrl == "held") Host.Input.KeysHeld.Add(Key.LeftControl);
        // Only the press is recorded and the key is not held, as with a key struck and released
        // between two polls.
        if (ctrl == "pressed") Host.Input.KeysPressed.Add(Key.LeftControl);
        Host.Input.KeysPressed.Add(Key.A);
        Host.Input.TypedText = typed;
        Host.Run(1);
        Assert.Equal(selectsAll ? "golfer" : "golfera", f.Text);
        Assert.Equal(selectsAll ? (0, 6) : (7, 7), (f.SelectionStart, f.SelectionEnd));
    }

    [Fact]
    public void AnEmptyFocusedFieldShowsACaretAtLeastTwoPixelsWide()
    {
        // Half the reference size gives a canvas scale of 0.5, at which a thin caret could shrink
        // below two pixels.
        Host.Input.ScreenWidth = 540;
        Host.Input.ScreenHeight = 960;
        var f = MakeField();
        Host.Run(1);
        Tap(CenterOf(f));
        // The width tells the caret from the field's box, which is 300 pixels wide at this scale.
        var caret = UiSystem.DrawList.Commands.Single(c => c.Kind == UiDrawKind.Rect && c.Size.X < 10);
        Assert.InRange(caret.Size.X, 2, 4);
        var label = UiRect.Of(f.TextComponent!.SceneObject).ScreenRect;
        Assert.Equal(label.XMin, caret.Origin.X + caret.Size.X / 2, 1);
    }
}
