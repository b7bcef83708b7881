namespace RiziVari.Runtime.UI;

/// <summary>
/// How a label's text sits in its rectangle as drawn: a word cut over two lines, a line wider than the
/// rectangle, lines taller than it, or text shortened with an ellipsis to fit.
/// </summary>
public readonly record struct TextFit(bool WordCut, bool TooWide, bool TooTall, bool Shortened)
{
    /// <summary>Nothing spills and no word is cut (shortened text fits).</summary>
    public bool Fits => !WordCut && !TooWide && !TooTall;
}
