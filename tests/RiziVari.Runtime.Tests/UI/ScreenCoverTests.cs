/*
 * Builds small draw lists and checks the index UiDrawer.LastCover gives for a 540 by 960 screen:
 * that of the last command hiding all beneath it, or -1 when there is none. Box makes a command
 * that does cover, and Boxes varies it into cases that must or must not count.
 */
using System.Numerics;
using RiziVari.Runtime.Desktop.UI;

namespace RiziVari.Runtime.Tests.UI;

/// <summary>
/// When the UI paints every pixel of the screen opaque, the window leaves the 3D scene out and the drawer starts at
/// that box: anything that lets a pixel of what is under it through must not count, or the scene would vanish
/// from a screen that shows it.
/// </summary>
public class ScreenCoverTests
{
    private const int W = 540;
    private const int H = 960;

    /// <summary>
    /// The defaults fill the screen, and alpha goes to both colours, so a translucent case is
    /// translucent at both ends.
    /// </summary>
    private static UiDrawCommand Box(float x = 0, float y = 0, float w = W, float h = H, float alpha = 1) => new()
    {
        Kind = UiDrawKind.Rect,
        Origin = new Vector2(x, y),
        Size = new Vector2(w, h),
        Color = new Color(0.2f, 0.4f, 0.9f, alpha),
        Color2 = new Color(0.2f, 0.4f, 0.9f, alpha),
    };

    private static int LastCover(params UiDrawCommand[] commands)
    {
        var list = new UiDrawList();
        foreach (var c in commands) list.Add(c);
        return UiDrawer.LastCover(list, W, H);
    }

    public static TheoryData<string, UiDrawCommand, bool> Boxes()
    {
        var gradientToClear = Box();
        gradientToClear.Gradient = GradientDirection.Vertical;
        // Only the second colour is translucent, so looking at the first alone would wrongly count
        // this box.
        gradientToClear.Color2 = new Color(1, 1, 1, 0.5f);
        var gradientOpaque = Box();
        gradientOpaque.Gradient = GradientDirection.Horizontal;
        gradientOpaque.Color2 = Color.White;
        var rounded = Box();
        rounded.Radius = 12;
        // It overhangs the screen by 100 on each side, so the rotation and not the size has to
        // rule it out.
        var turned = Box(-100, -100, W + 200, H + 200);
        turned.Rotation = 5;
        var clipped = Box();
        // The clip is the whole screen and would cut nothing; being clipped at all is enough to
        // rule the box out.
        clipped.Clipped = true;
        clipped.Clip = new Rect(0, 0, W, H);
        var shadow = Box();
        shadow.Kind = UiDrawKind.Shadow;
        var sprite = Box();
        sprite.Kind = UiDrawKind.Sprite;
        sprite.Sprite = "backdrop";
        return new TheoryData<string, UiDrawCommand, bool>
        {
            { "the screen exactly", Box(), true },
            { "larger than the screen", Box(-10, -20, W + 30, H + 40), true },
            { "alpha that rounds to opaque", Box(alpha: 0.999f), true },
            { "an opaque gradient", gradientOpaque, true },
            { "a pixel short on the right", Box(w: W - 1), false },
            { "a pixel short at the bottom", Box(h: H - 1), false },
            { "starting a pixel in", Box(x: 1), false },
            { "translucent", Box(alpha: 0.99f), false },
            { "a gradient to translucent", gradientToClear, false },
            { "rounded corners", rounded, false },
            { "turned", turned, false },
            { "clipped", clipped, false },
            { "a shadow", shadow, false },
            { "a sprite", sprite, false },
        };
    }

    [Theory]
    [MemberData(nameof(Boxes))]
    public void OnlyAnOpaqueSquareBoxOverTheWholeScreenHidesWhatIsUnder(string what, UiDrawCommand box, bool covers) =>
        Assert.True((LastCover(box) == 0) == covers, what);

    [Fact]
    public void TheLastCoverCountsAndWhatIsDrawnOverItStillShows()
    {
        var dim = Box(alpha: 0.5f);
        var card = Box(20, 20, 200, 100);
        // The full boxes are at 0 and 2, and the card and dim after them do not cover, so the
        // answer is 2.
        Assert.Equal(2, LastCover(Box(), card, Box(), card, dim));
        Assert.Equal(-1, LastCover(card, dim));
        Assert.Equal(-1, LastCover());
    }
}
