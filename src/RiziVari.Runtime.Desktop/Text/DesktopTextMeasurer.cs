namespace RiziVari.Runtime.Desktop.Text;

/// <summary>Text metrics from the loaded TrueType fonts (fixed metrics until they are loaded).</summary>
internal sealed class DesktopTextMeasurer : ITextMeasurer
{
    public float Width(ReadOnlySpan<char> text, string font, float size) =>
        text.IsEmpty ? 0 : DesktopFonts.Measure(text, font, size).X;

    public float LineHeight(string font, float size) => FixedTextMeasurer.LineSpacing * size;
}
