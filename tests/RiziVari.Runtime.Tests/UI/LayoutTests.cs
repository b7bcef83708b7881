/*
 * Tests where the layout places things: anchors and offsets, canvas scaling, the vertical and
 * horizontal groups, the content size fitter and wrapped labels. Each test builds a small tree
 * under a new canvas, calls UiSystem.ForceLayout and reads the rectangles, without running frames.
 * Expected values are worked out by hand for a 1080 by 1920 screen with y pointing up from the
 * bottom edge. After a setting changes, the layout has to be forced again before sizes are read,
 * and a new screen size must first be passed on with Input.Feed.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.UI;

public class LayoutTests : UiTest
{
    /// <summary>
    /// A side is the anchors' span of the parent plus the size delta: the second case gives 1080 -
    /// 40 = 1040 by 1920 - 60 = 1860, centred at 20, 30. In the third, the pivot is the top left
    /// corner, placed 10 right of and 20 below the parent's, so the top is at 1900 and the bottom
    /// at 1780.
    /// </summary>
    [Theory]
    // anchor min x,y, max x,y, sizeDelta, anchored pos, pivot -> expected screen rect
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, 0.5f, 0.5f, 440, 910, 200, 100)]
    [InlineData(0f, 0f, 1f, 1f, -40, -60, 0, 0, 0.5f, 0.5f, 20, 30, 1040, 1860)]
    [InlineData(0f, 1f, 0f, 1f, 300, 120, 10, -20, 0f, 1f, 10, 1780, 300, 120)]
    [InlineData(1f, 0f, 1f, 0f, 100, 100, 0, 0, 1f, 0f, 980, 0, 100, 100)]
    [InlineData(0f, 1f, 1f, 1f, 0, 200, 0, 0, 0.5f, 1f, 0, 1720, 1080, 200)]
    public void AnchorsPivotAndSizePlaceTheRectangle(float aminX, float aminY, float amaxX, float amaxY, float sdx, float sdy,
        float px, float py, float pivX, float pivY, float x, float y, float w, float h)
    {
        var canvas = MakeCanvas();
        var r = Element("e", canvas, new Vector2(sdx, sdy));
        r.AnchorMin = new Vector2(aminX, aminY);
        r.AnchorMax = new Vector2(amaxX, amaxY);
        r.Pivot = new Vector2(pivX, pivY);
        r.AnchoredPosition = new Vector2(px, py);
        UiSystem.ForceLayout();
        Assert.Equal(new Rect(x, y, w, h), Round(r.ScreenRect));
    }

    [Fact]
    public void OffsetsMoveTheEdgesOfAStretchedRectangle()
    {
        var canvas = MakeCanvas();
        var r = Element("e", canvas, Vector2.Zero);
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.OffsetMin = new Vector2(10, 20);
        r.OffsetMax = new Vector2(-30, -40);
        UiSystem.ForceLayout();
        // The left and bottom edges are at 10 and 20, the right at 1080 - 30 = 1050 and the top at
        // 1920 - 40 = 1880, which leaves 1040 by 1860.
        Assert.Equal(new Rect(10, 20, 1040, 1860), Round(r.ScreenRect));
        Assert.Equal(new Vector2(10, 20), r.OffsetMin);
    }

    [Fact]
    public void CanvasScalesFromTheReferenceResolution()
    {
        Host.Input.ScreenWidth = 540;
        Host.Input.ScreenHeight = 960;
        // No frame runs here to pick up the new screen size, so it is handed over before the
        // layout.
        RiziVari.Runtime.Inputs.Input.Feed(Host.Input);
        var canvas = MakeCanvas();
        var r = Element("e", canvas, new Vector2(200, 100), new Vector2(0, 0), new Vector2(100, 50));
        UiSystem.ForceLayout();
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        // In canvas units the element is centred at 100, 50 and measures 200 by 100, so it starts
        // at 0, 0; the scale of 0.5 then halves its size.
        Assert.Equal(new Rect(0, 0, 100, 50), Round(r.ScreenRect));
        // A wide window matched on height keeps the canvas height at the reference.
        canvas.MatchWidthOrHeight = 1;
        Host.Input.ScreenWidth = 1920;
        RiziVari.Runtime.Inputs.Input.Feed(Host.Input);
        UiSystem.ForceLayout();
        // The screen is now 1920 by 960. Matched on height the scale stays 960 / 1920 = 0.5, so
        // the canvas is still 1920 units high however wide the window gets.
        Assert.Equal(1920f, UiRect.Of(canvas.SceneObject).Height, 2);
    }

    [Fact]
    public void WritingTheTransformMovesTheElementLikeTheAnchoredPosition()
    {
        var canvas = MakeCanvas();
        var r = Element("e", canvas, new Vector2(100, 100), new Vector2(0, 1));
        r.Pivot = new Vector2(0, 1);
        UiSystem.ForceLayout();
        // The local position is that of the pivot, measured from the centre of the canvas, so the
        // top left corner is at -540, 960.
        Assert.Equal(Vector3.Zero, r.Transform.LocalPosition - new Vector3(-540, 960, 0));
        r.Transform.LocalPosition = new Vector3(-540, 900, 0);
        // Read before the next layout: the write to the transform is already reflected in the
        // anchored position, 900 - 960 = -60.
        Assert.Equal(new Vector2(0, -60), r.AnchoredPosition);
        UiSystem.ForceLayout();
        Assert.Equal(1920 - 60 - 100, Round(r.ScreenRect).Y);
    }

    [Fact]
    public void VerticalLayoutStacksActiveChildrenWithNegativePaddingAndSpacing()
    {
        var canvas = MakeCanvas();
        var list = Element("list", canvas, new Vector2(600, 1000));
        var group = list.SceneObject.AddComponent<VerticalLayout>();
        // The order is left, right, top, bottom.
        group.Padding = new Padding(-10, -10, -20, 0);
        group.Spacing = 15;
        // The group leaves the heights alone, so the children keep their own 100 and 200 while
        // their width is stretched.
        group.ControlChildHeight = false;
        group.ChildForceExpandHeight = false;
        var a = Element("a", list, new Vector2(50, 100));
        // An inactive child must take neither its 300 of height nor a gap.
        var hidden = Element("hidden", list, new Vector2(50, 300));
        hidden.SceneObject.SetActive(false);
        var b = Element("b", list, new Vector2(50, 200));
        UiSystem.ForceLayout();
        var top = list.ScreenRect.YMax;
        // Negative padding shifts the children out: 10 left of the list and 20 above its top
        // (a stretched child is never wider than the group itself).
        Assert.Equal(new Rect(230, top + 20 - 100, 600, 100), Round(a.ScreenRect));
        // Below the first child comes a single gap of 15 and then this child's own height; a gap
        // kept for the hidden child would put it 15 lower.
        Assert.Equal(new Rect(230, top + 20 - 100 - 15 - 200, 600, 200), Round(b.ScreenRect));
    }

    [Fact]
    public void HorizontalLayoutSharesSpareWidthByFlexibleWidth()
    {
        var canvas = MakeCanvas();
        var row = Element("row", canvas, new Vector2(1010, 100));
        var group = row.SceneObject.AddComponent<HorizontalLayout>();
        group.Spacing = 10;
        group.ChildForceExpandWidth = false;
        var fixedOne = Element("fixed", row, Vector2.Zero);
        var fe = fixedOne.SceneObject.AddComponent<LayoutElement>();
        fe.PreferredWidth = 190;
        var wide = Element("wide", row, Vector2.Zero);
        wide.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 3;
        var narrow = Element("narrow", row, Vector2.Zero);
        narrow.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        UiSystem.ForceLayout();
        // Two gaps of 10 and the preferred 190 leave 1010 - 20 - 190 = 800, shared 3 to 1 as 600
        // and 200.
        Assert.Equal(190, fixedOne.Width, 2);
        Assert.Equal(600, wide.Width, 2);
        Assert.Equal(200, narrow.Width, 2);
        Assert.Equal(fixedOne.ScreenRect.XMax + 10, wide.ScreenRect.XMin, 2);
        // Switching a tab's flexible width reshapes the row on the next layout.
        fe.FlexibleWidth = 1;
        UiSystem.ForceLayout();
        // The 800 is now shared in five parts of 160, one of which goes to this element on top of
        // its 190.
        Assert.True(fixedOne.Width > 190);
    }

    [Fact]
    public void ContentSizeFitterGrowsAListWithItsRows()
    {
        var canvas = MakeCanvas();
        var content = Element("content", canvas, new Vector2(0, 0), new Vector2(0.5f, 1));
        // Stretched between the left and right edges with no size delta, so the width comes from
        // the canvas while the height is left to the fitter.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var group = content.SceneObject.AddComponent<VerticalLayout>();
        group.Padding = new Padding(0, 0, 30, 10);
        group.Spacing = 5;
        content.SceneObject.AddComponent<ContentSizeFitter>();
        for (var i = 0; i < 4; i++)
            Element("row" + i, content, Vector2.Zero).SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        UiSystem.ForceLayout();
        // Top padding, four rows of 100, three gaps of 5 and bottom padding: 455.
        Assert.Equal(30 + 400 + 15 + 10, content.Height, 2);
        Assert.Equal(1080, content.Width, 2);
    }

    [Fact]
    public void WrappedLabelsGiveTheirHeightToTheLayout()
    {
        var canvas = MakeCanvas();
        var column = Element("col", canvas, new Vector2(200, 1000));
        column.SceneObject.AddComponent<VerticalLayout>().ChildForceExpandHeight = false;
        var label = Element("label", column, Vector2.Zero).SceneObject.AddComponent<Label>();
        label.FontSize = 20;
        // 10 px a character with fixed metrics: two words of 12 characters need two lines at 200 wide.
        label.Text = "aaaaaaaaaaaa bbbbbbbbbbbb";
        UiSystem.ForceLayout();
        Assert.Equal(2, label.Lines.Count);
        // The label starts with no height of its own; the group gives it two lines of 24, which is
        // 1.2 times the font size.
        Assert.Equal(2 * 24, label.Rect.Height, 2);
    }

    /// <summary>
    /// Two tags in a row leave an empty line between the words. Without the setting the tags are
    /// ordinary characters on a single line.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "Locked.<br><br>Finish" })]
    [InlineData(true, new[] { "Locked.", "", "Finish" })]
    public void LineBreakTagsBreakTheLineOnlyWhereTheLabelAsksForThem(bool tags, string[] lines)
    {
        var canvas = MakeCanvas();
        var label = Element("label", canvas, new Vector2(1000, 400)).SceneObject.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "Locked.<br><br>Finish";
        label.LineBreakTags = tags;
        UiSystem.ForceLayout();
        Assert.Equal(lines, label.Lines);
        // The tags affect only the lines; the text reads back as it was set.
        Assert.Equal("Locked.<br><br>Finish", label.Text);
    }

    /// <summary>
    /// Rounds to two decimals so that rectangles can be compared for equality despite small
    /// floating-point errors.
    /// </summary>
    private static Rect Round(Rect r) =>
        new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
