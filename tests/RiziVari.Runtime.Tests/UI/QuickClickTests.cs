/*
 * Puts presses, keys and text into the headless host's input without holding anything down, then
 * checks what a button, a toggle and an input field made of them. Each test builds its control,
 * runs a frame, sends the input and runs enough further frames for it to be worked through before
 * asserting. Tap, which does hold the button for a frame, serves for the consecutive-frame case
 * and for giving a field the focus.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.UI;

/// <summary>Clicks and keys that begin and end within one frame (a touchpad tap, a quick key at a low frame rate) still work the controls.</summary>
public class QuickClickTests : UiTest
{
    /// <summary>A press and its release both since the last frame.</summary>
    private void InstantClick(Vector2 at, int clicks = 1)
    {
        Host.Input.PointerPosition = at;
        // ButtonsHeld stays false throughout, so this count is the only sign that a click took
        // place.
        Host.Input.ButtonPresses[0] = clicks;
        Host.Run(1);
        // Two more frames per click leave room for presses and releases to be spread out: three
        // frames in all for one click, five for two.
        Host.Run(2 * clicks);
    }

    private InputField Field(string text = "")
    {
        var box = Panel("Field", MakeCanvas(), new Vector2(600, 100));
        var field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = Element("Text", box, new Vector2(560, 80)).SceneObject.AddComponent<Label>();
        field.Text = text;
        return field;
    }

    /// <summary>The control at the screen's centre, and what its use has done so far.</summary>
    private (Component control, Func<string> effect) Control(string kind)
    {
        var canvas = MakeCanvas();
        switch (kind)
        {
            case "button":
            {
                var button = Panel("b", canvas, new Vector2(300, 100)).SceneObject.AddComponent<Button>();
                var clicks = 0;
                button.OnClick.AddListener(() => clicks++);
                return (button, () => $"{clicks} clicks");
            }
            case "toggle":
            {
                var toggle = Panel("t", canvas, new Vector2(100, 100)).SceneObject.AddComponent<Toggle>();
                var changes = new List<bool>();
                toggle.OnValueChanged.AddListener(changes.Add);
                // The values are kept in order, so a double click reads "True,False" and cannot
                // pass for no change.
                return (toggle, () => "changes " + string.Join(",", changes));
            }
            default:
            {
                var field = Field();
                return (field, () => field.IsFocused ? "focused" : "not focused");
            }
        }
    }

    [Theory]
    [InlineData("button", 1, "1 clicks")]
    [InlineData("button", 2, "2 clicks")]
    [InlineData("toggle", 1, "changes True")]
    [InlineData("toggle", 2, "changes True,False")]
    [InlineData("field", 1, "focused")]
    public void A_click_within_one_frame_works_the_control_once_per_click(string kind, int clicks, string expected)
    {
        var (control, effect) = Control(kind);
        Host.Run(1);
        InstantClick(CenterOf(control), clicks);
        Assert.Equal(expected, effect());
        // No new input arrives in these frames, so a click repeated or delivered late would change
        // the effect.
        Host.Run(5);
        Assert.Equal(expected, effect());
    }

    [Fact]
    public void A_press_and_a_release_on_consecutive_frames_click_with_no_frame_between()
    {
        var (control, effect) = Control("button");
        Host.Run(1);
        // Tap runs one frame held and one released, and none after, so the click must be complete
        // in the release frame itself.
        Tap(CenterOf(control));
        Assert.Equal("1 clicks", effect());
        Assert.False(((Button)control).IsPressed);
    }

    /// <summary>Keys pressed and let go within one frame after the field took the focus; then the text typed.</summary>
    [Theory]
    [InlineData("abc", new[] { Key.Backspace }, "", "ab")]
    [InlineData("abc", new[] { Key.Backspace, Key.Backspace, Key.Backspace }, "", "")]
    [InlineData("abc", new[] { Key.Left, Key.Left }, "x", "axbc")]
    [InlineData("abc", new[] { Key.LeftControl, Key.A }, "z", "z")]
    [InlineData("abc", new[] { Key.Home }, "x", "xabc")]
    public void Keys_let_go_within_a_frame_reach_the_focused_field(string text, Key[] keys, string typed, string expected)
    {
        var field = Field(text);
        Host.Run(1);
        Tap(CenterOf(field));
        // Set after the tap, so the result does not depend on where the tap left the caret. With
        // "abc" it starts at 3, two Lefts take it to 1, and "x" gives "axbc".
        field.CaretPosition = text.Length;
        Host.Input.KeysPressed.AddRange(keys);
        // One frame per key, before any text is set, so the text meets the caret or selection the
        // keys left.
        Host.Run(keys.Length);
        Host.Input.TypedText = typed;
        Host.Run(1);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Enter_let_go_within_a_frame_submits_the_field()
    {
        var field = Field("hi");
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        Host.Run(1);
        Tap(CenterOf(field));
        Host.Input.KeysPressed.Add(Key.Enter);
        Host.Run(2);
        // Two frames ran after the one Enter, so a single entry also shows that it was not
        // submitted twice.
        Assert.Equal(["hi"], submitted);
        Assert.False(field.IsFocused);
    }
}
