/*
 * Checks the commands that a frame leaves in UiSystem.DrawList: their order, position, rotation
 * and size in pixels, and which elements produce none. Scenes are built with the UiTest helpers
 * and run for a frame before the list is read. The last test is about input instead, and sets the
 * pointer state by hand because it has to destroy the button between press and release.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.UI;

public class DrawListTests : UiTest
{
    [Fact]
    public void ARotatedImageIsDrawnTurnedAboutItsPivot()
    {
        var canvas = MakeCanvas();
        var img = Panel("bar", canvas, new Vector2(200, 100));
        img.Rotation = 90;
        Host.Run(1);
        var c = UiSystem.DrawList.Commands.Single();
        // Counter-clockwise on screen is a negative turn in the drawer's y-down frame; the box's
        // top-left corner lands where the turned corner is.
        Assert.Equal(-90, c.Rotation, 3);
        Assert.Equal(new Vector2(200, 100), c.Size);
        // The unturned box around (540, 960) has its top-left corner at (440, 910), an offset of
        // (-100, -50). A turn of -90 degrees with y down maps (x, y) to (y, -x), giving (-50, 100)
        // and so (490, 1060).
        Assert.Equal(490, c.Origin.X, 2);
        Assert.Equal(1060, c.Origin.Y, 2);
    }

    [Fact]
    public void ShadowGradientAndTextComeInOrderWithPixelSizes()
    {
        // At this screen size canvas units come out as half as many pixels: softness 20 becomes
        // 10, radius 30 becomes 15, font size 40 becomes 20 and outline 4 becomes 2.
        Host.Input.ScreenWidth = 540;
        Host.Input.ScreenHeight = 960;
        // Fed by hand so that the new size is known before the canvas is built, without waiting
        // for a frame.
        RiziVari.Runtime.Inputs.Input.Feed(Host.Input);
        var canvas = MakeCanvas();
        var panel = Panel("panel", canvas, new Vector2(400, 200));
        panel.CornerRadius = 30;
        panel.SceneObject.AddComponent<Shadow>().Softness = 20;
        var g = panel.SceneObject.AddComponent<Gradient>();
        g.ColorA = Color.Red;
        g.ColorB = Color.Blue;
        var label = Element("label", panel, Vector2.Zero);
        label.Stretch();
        var text = label.SceneObject.AddComponent<Label>();
        text.Text = "one\ntwo";
        text.FontSize = 40;
        text.Style = new LabelStyle { outlineWidth = 4 };
        Host.Run(1);
        var cmds = UiSystem.DrawList.Commands;
        // The gradient has no command of its own but travels on the rectangle's, while the label
        // gives one text command for each line.
        Assert.Equal([UiDrawKind.Shadow, UiDrawKind.Rect, UiDrawKind.Text, UiDrawKind.Text], cmds.Select(c => c.Kind).ToArray());
        Assert.Equal(10, cmds[0].Softness, 3);
        Assert.Equal(15, cmds[1].Radius, 3);
        Assert.Equal(GradientDirection.Vertical, cmds[1].Gradient);
        Assert.Equal(Color.Red, cmds[1].Color);
        Assert.Equal(20, cmds[2].FontSize, 3);
        Assert.Equal(2, cmds[2].OutlineWidth, 3);
        // Two centred lines, the first above the second.
        Assert.Equal("one", cmds[2].Text);
        Assert.True(cmds[3].Origin.Y > cmds[2].Origin.Y);
        // The middle of the line is at 270, half of the 540 pixel width.
        Assert.Equal(270, cmds[2].Origin.X + cmds[2].Size.X / 2, 2);
    }

    [Fact]
    public void InactiveDisabledAndTransparentElementsDrawNothing()
    {
        var canvas = MakeCanvas();
        // Three separate ways to draw nothing: an inactive object, a disabled graphic and a fully
        // transparent colour. The fourth panel shows that its siblings are unaffected.
        Panel("off", canvas, new Vector2(10, 10)).SceneObject.SetActive(false);
        Panel("disabled", canvas, new Vector2(10, 10)).Enabled = false;
        Panel("clear", canvas, new Vector2(10, 10)).Color = Color.Clear;
        var shown = Panel("shown", canvas, new Vector2(10, 10));
        Host.Run(1);
        Assert.Single(UiSystem.DrawList.Commands);
        canvas.Enabled = false;
        Host.Run(1);
        Assert.Empty(UiSystem.DrawList.Commands);
        // Disabling the canvas also takes its elements out of hit testing, not just out of the
        // drawing.
        Assert.Null(UiSystem.Raycast(CenterOf(shown)));
    }

    [Fact]
    public void AButtonDestroyedWhilePressedNeitherClicksNorFails()
    {
        var canvas = MakeCanvas();
        var button = Panel("b", canvas, new Vector2(300, 100)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Host.Run(1);
        var f = Host.Input;
        f.PointerPosition = CenterOf(button);
        f.ButtonsHeld[0] = true;
        Host.Run(1);
        // Destroyed while the pointer is still down, so the release below arrives when the pressed
        // control is gone.
        SceneObject.Destroy(button.SceneObject);
        Host.Run(1);
        f.ButtonsHeld[0] = false;
        Host.Run(1);
        Assert.Equal(0, clicks);
        // The press had selected the button, and the selection must not keep pointing at a
        // destroyed object.
        Assert.Null(UiSystem.SelectedObject);
    }
}
