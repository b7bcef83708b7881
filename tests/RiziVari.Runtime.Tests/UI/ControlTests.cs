/*
 * Drives Button and Toggle with simulated touches. Each test builds a canvas, runs one frame so
 * that the controls are in place, then taps or swipes and reads the outcome from listeners,
 * UiSystem or the draw list. The canvas, panel and pointer helpers come from UiTest.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.UI;

public class ControlTests : UiTest
{
    [Fact]
    public void ClickListenersRunInTheOrderAdded()
    {
        var canvas = MakeCanvas();
        var button = Panel("b", canvas, new Vector2(300, 100)).SceneObject.AddComponent<Button>();
        var order = new List<int>();
        button.OnClick.AddListener(() => order.Add(1));
        // This listener throws between the other two. The result of 1 and 3 shows that its
        // exception neither stops the later listener nor reaches the test.
        button.OnClick.AddListener(() => throw new InvalidOperationException("a broken handler"));
        button.OnClick.AddListener(() => order.Add(3));
        Host.Run(1);
        Tap(CenterOf(button));
        Assert.Equal([1, 3], order);
    }

    [Fact]
    public void ANonInteractableButtonDoesNotClickAndLooksDisabled()
    {
        var canvas = MakeCanvas();
        var image = Panel("b", canvas, new Vector2(300, 100));
        var button = image.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        Host.Run(1);
        Tap(CenterOf(button));
        Assert.Equal(0, clicks);
        // The panel is the only graphic on the canvas, so the first command is the button's image.
        Assert.Equal(button.DisabledColor, UiSystem.DrawList.Commands[0].Color);
        button.Interactable = true;
        Tap(CenterOf(button));
        // A count of exactly one also shows that the earlier tap was ignored, not held back until
        // the button was enabled.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ReleasingOutsideTheButtonDoesNotClick()
    {
        var canvas = MakeCanvas();
        var button = Panel("b", canvas, new Vector2(300, 100)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Host.Run(1);
        // The button is 100 high, so its edge is 50 from the centre and a move of 400 ends well
        // outside. The later move of 30 stays within the half width of 150.
        Swipe(CenterOf(button), CenterOf(button) + new Vector2(0, 400));
        Assert.Equal(0, clicks);
        // Without a scroll view a small wobble inside the button still clicks.
        Swipe(CenterOf(button), CenterOf(button) + new Vector2(30, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PressingSelectsTheControlAndPressingEmptySpaceClearsIt()
    {
        var canvas = MakeCanvas();
        var button = Panel("b", canvas, new Vector2(300, 100)).SceneObject.AddComponent<Button>();
        Host.Run(1);
        Tap(CenterOf(button));
        Assert.Same(button.SceneObject, UiSystem.SelectedObject);
        // This point lies outside the centred button, so the press hits nothing.
        Tap(new Vector2(10, 10));
        Assert.Null(UiSystem.SelectedObject);
        Assert.False(RiziVari.Runtime.Inputs.Input.IsPointerOverUi);
        // Only the position changes and no button is held: hovering is enough to count as over the
        // UI once a frame has run.
        Host.Input.PointerPosition = CenterOf(button);
        Host.Run(1);
        Assert.True(RiziVari.Runtime.Inputs.Input.IsPointerOverUi);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckMark()
    {
        var canvas = MakeCanvas();
        var toggle = Panel("t", canvas, new Vector2(100, 100)).SceneObject.AddComponent<Toggle>();
        var check = Panel("check", toggle, new Vector2(60, 60));
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Host.Run(1);
        // The toggle starts off, and its check mark is hidden without any click.
        Assert.False(check.Enabled);
        Tap(CenterOf(toggle));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // The check mark follows at once, with no frame between, but the listener is not called.
        // The recorded list therefore holds just the true from the tap.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);
        Assert.Equal([true], seen);
    }
}
