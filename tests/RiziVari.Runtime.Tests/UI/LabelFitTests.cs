using System.Numerics;

namespace RiziVari.Runtime.Tests.UI;

/// <summary>How labels fit their rectangles: auto-sizing keeps words whole, ellipsis shortens, the fit says what spills.</summary>
public class LabelFitTests : UiTest
{
    private Label MakeLabel(Vector2 size, string text, float fontSize = 20)
    {
        var canvas = MakeCanvas();
        var label = Element("label", canvas, size).SceneObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Text = text;
        UiSystem.ForceLayout();
        return label;
    }

    [Fact]
    public void AutoSizeShrinksAWordUntilItFitsWholeInsteadOfCuttingIt()
    {
        // Fixed metrics: half the size a character. "Done" at 60 is 120 wide; the box is 100 wide and tall enough for two lines.
        var label = MakeLabel(new Vector2(100, 200), "Done");
        label.AutoSize = true;
        label.FontSizeMin = 10;
        label.FontSizeMax = 60;
        Assert.Equal(50, label.EffectiveFontSize);
        Assert.Equal(["Done"], label.Lines);
        Assert.True(label.Fit.Fits);
    }

    [Fact]
    public void ALongNameEndsWithAnEllipsisOnTheLinesItHas()
    {
        var name = new string('W', 50);
        // 10 units a character at size 20: 30 characters a line, one line of glyphs in 30 units.
        var oneLine = MakeLabel(new Vector2(300, 30), name);
        oneLine.Ellipsis = true;
        Assert.Equal([new string('W', 29) + "\u2026"], oneLine.Lines);
        Assert.Equal(new TextFit(false, false, false, true), oneLine.Fit);

        // Two lines fit in 24 + 20 units: the name stays whole on its own line, shortened there.
        var twoLines = MakeLabel(new Vector2(300, 44), "Hi " + name);
        twoLines.Ellipsis = true;
        Assert.Equal(["Hi", new string('W', 29) + "\u2026"], twoLines.Lines);

        var fits = MakeLabel(new Vector2(300, 30), "Ann");
        fits.Ellipsis = true;
        Assert.Equal(["Ann"], fits.Lines);
        Assert.False(fits.Fit.Shortened);
    }

    [Theory]
    // box width, height, wrap, text -> word cut, too wide, too tall
    [InlineData(100, 30, true, "Done", false, false, false)]
    [InlineData(30, 100, true, "Done", true, false, false)]
    [InlineData(30, 30, false, "Done", false, true, false)]
    [InlineData(100, 30, true, "one two three", false, false, true)]
    [InlineData(100, 44, true, "one two", false, false, false)]
    public void TheFitSaysWhatSpills(float w, float h, bool wrap, string text, bool wordCut, bool tooWide, bool tooTall)
    {
        var label = MakeLabel(new Vector2(w, h), text);
        label.Wrap = wrap;
        var fit = label.Fit;
        Assert.Equal((wordCut, tooWide, tooTall), (fit.WordCut, fit.TooWide, fit.TooTall));
        Assert.Equal(!wordCut && !tooWide && !tooTall, fit.Fits);
    }
}
