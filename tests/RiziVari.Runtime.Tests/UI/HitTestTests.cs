/*
 * Checks which graphic UiSystem.Raycast finds at a point, and so which control a tap reaches. The
 * rules covered are canvas order, sibling order, touch flags, transparency, rotation and masks.
 * The overlay tests share TutorialScene, while the others build a single canvas with elements
 * centred at (540, 960). Several ask Raycast again right after a change, without a frame between,
 * so those changes must count at once.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.UI;

public class HitTestTests : UiTest
{
    /// <summary>A button under a full-screen darkening overlay on a canvas above it.</summary>
    private (Button button, Image overlay, List<string> clicks) TutorialScene()
    {
        var screen = MakeCanvas("Screen", 0);
        var button = Panel("Row", screen, new Vector2(400, 150)).SceneObject.AddComponent<Button>();
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("row"));
        // Order 10 puts this canvas above the screen's 0, and leaves room for the tests to raise
        // the row to 20.
        var overlayCanvas = MakeCanvas("Tutorial", 10);
        var overlay = Panel("Dim", overlayCanvas, new Vector2(ScreenW, ScreenH));
        overlay.Color = new Color(0, 0, 0, 0.6f);
        // The overlay has a click of its own, so a blocked tap is recorded as "overlay" and cannot
        // be confused with a tap that went nowhere.
        overlay.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("overlay"));
        return (button, overlay, clicks);
    }

    [Fact]
    public void AnOverlayOnAHigherCanvasTakesTheTouch()
    {
        var (button, overlay, clicks) = TutorialScene();
        Host.Run(1);
        // Raycast names the graphic that was hit; the tap below then shows that the click follows
        // it.
        Assert.Same(overlay, UiSystem.Raycast(CenterOf(button)));
        Tap(CenterOf(button));
        Assert.Equal(["overlay"], clicks);
    }

    [Fact]
    public void ARaisedElementDrawsAboveTheOverlayAndStillReceivesTouches()
    {
        var (button, overlay, clicks) = TutorialScene();
        var raised = button.SceneObject.AddComponent<Canvas>();
        // Without this flag the nested canvas would not use its own order. With it, 20 beats the
        // overlay's 10 although the parent canvas has 0.
        raised.OverrideSorting = true;
        raised.SortOrder = 20;
        // Sorting alone raises only the drawing. This component makes the nested canvas receive
        // touches, as the next test shows by leaving it out.
        button.SceneObject.AddComponent<UiRaycaster>();
        Host.Run(1);
        Assert.Same(button.TargetGraphic, UiSystem.Raycast(CenterOf(button)));
        Tap(CenterOf(button));
        Assert.Equal(["row"], clicks);
        // Drawn after the overlay, too.
        var cmds = UiSystem.DrawList.Commands;
        // The overlay is recognised by its alpha of 0.6, with a margin for float rounding. A
        // result of -1 would mean it was not drawn, which the next line rules out before checking
        // that something follows it.
        var overlayIndex = cmds.ToList().FindIndex(c => c.Color.a is > 0.59f and < 0.61f);
        Assert.True(overlayIndex >= 0 && overlayIndex < cmds.Count - 1);
    }

    [Fact]
    public void ARaisedElementWithoutItsOwnTouchReceiverIsNotTouchable()
    {
        var (button, _, clicks) = TutorialScene();
        var raised = button.SceneObject.AddComponent<Canvas>();
        raised.OverrideSorting = true;
        raised.SortOrder = 20;
        Host.Run(1);
        Tap(CenterOf(button));
        // The row sorts above the overlay but has no UiRaycaster on its canvas, so the touch goes
        // to the overlay.
        Assert.Equal(["overlay"], clicks);
        // Removing the highlight puts the row back under the overlay.
        SceneObject.DestroyImmediate(raised);
        Host.Run(1);
        Assert.NotSame(button.TargetGraphic, UiSystem.Raycast(CenterOf(button)));
    }

    [Fact]
    public void LaterSiblingsAreOnTopAndNonTargetsLetTouchesThrough()
    {
        var canvas = MakeCanvas();
        var back = Panel("back", canvas, new Vector2(500, 500));
        // Same size and place as the panel before it, so only the order of siblings decides which
        // is on top.
        var front = Panel("front", canvas, new Vector2(500, 500));
        Host.Run(1);
        Assert.Same(front, UiSystem.Raycast(new Vector2(540, 960)));
        front.RaycastTarget = false;
        Assert.Same(back, UiSystem.Raycast(new Vector2(540, 960)));
        front.RaycastTarget = true;
        front.SceneObject.SetActive(false);
        Assert.Same(back, UiSystem.Raycast(new Vector2(540, 960)));
        front.SceneObject.SetActive(true);
        // The first sibling is drawn first and ends up underneath. A frame is run before the new
        // order is tested.
        front.Transform.SetAsFirstSibling();
        Host.Run(1);
        Assert.Same(back, UiSystem.Raycast(new Vector2(540, 960)));
    }

    [Fact]
    public void AnInvisibleHitTargetDrawsNothingButIsHit()
    {
        var canvas = MakeCanvas();
        var r = Element("area", canvas, new Vector2(300, 300));
        var target = r.SceneObject.AddComponent<NonDrawingGraphic>();
        Host.Run(1);
        Assert.Equal(0, UiSystem.DrawList.Count);
        Assert.Same(target, UiSystem.Raycast(new Vector2(540, 960)));
        // Compares the two answers with each other instead of a fixed value, so it holds wherever
        // the pointer happens to be.
        Assert.True(UiSystem.IsPointerOverUi == (UiSystem.Raycast(RiziVari.Runtime.Inputs.Input.MousePosition) is not null));
    }

    /// <summary>
    /// The image spans 390 to 690 across and 910 to 1010 down. The point (392, 912) is 38 from the
    /// corner circle's centre (430, 950) on both axes, about 54 away and beyond the radius of 40,
    /// so it is transparent. The point (540, 912) lies by the straight edge, inside the shape.
    /// Alpha cannot exceed 1, so a threshold of 1.5 rejects even the centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 392, 912, true)]     // corner point, no threshold: the whole rectangle counts
    [InlineData(0.1f, 392, 912, false)]  // rounded corner is transparent
    [InlineData(0.1f, 540, 912, true)]   // inside the shape
    [InlineData(1.5f, 540, 960, false)]  // above 1 nothing is hit
    public void MinimumAlphaMakesTransparentCornersPassThrough(float threshold, float x, float y, bool hit)
    {
        var canvas = MakeCanvas();
        var img = Panel("round", canvas, new Vector2(300, 100));
        img.CornerRadius = 40;
        img.AlphaHitTestMinimumThreshold = threshold;
        Host.Run(1);
        Assert.Equal(hit, UiSystem.Raycast(new Vector2(x, y)) == img);
    }

    [Fact]
    public void RotationAboutThePivotTurnsTheHitArea()
    {
        var canvas = MakeCanvas();
        var bar = Panel("bar", canvas, new Vector2(400, 40));
        Host.Run(1);
        // The bar reaches 200 to each side but only 20 up and down. After a quarter turn these
        // swap, so 150 sideways misses and 150 vertically hits.
        Assert.Same(bar, UiSystem.Raycast(new Vector2(540 + 150, 960)));
        bar.Rotation = 90;
        Assert.Null(UiSystem.Raycast(new Vector2(540 + 150, 960)));
        Assert.Same(bar, UiSystem.Raycast(new Vector2(540, 960 + 150)));
    }

    [Fact]
    public void TouchesOutsideAMaskDoNotReachClippedChildren()
    {
        var canvas = MakeCanvas();
        var view = Element("view", canvas, new Vector2(400, 400));
        view.SceneObject.AddComponent<RectMask>();
        var child = Panel("child", view, new Vector2(400, 1000));
        Host.Run(1);
        Assert.Same(child, UiSystem.Raycast(new Vector2(540, 960)));
        // The child reaches 500 from the centre, so this point, 300 away, is inside it but beyond
        // the mask's 200.
        Assert.Null(UiSystem.Raycast(new Vector2(540, 960 + 300)));
        var clipped = UiSystem.DrawList.Commands.Single();
        Assert.True(clipped.Clipped);
        // The clip is the mask's rectangle, not the child's: (540 - 200, 960 - 200) gives (340,
        // 760), with a size of 400 by 400.
        Assert.Equal(new Rect(340, 760, 400, 400), clipped.Clip);
    }
}
