namespace RiziVari.Runtime.Text;

/// <summary>Measures text for layout and wrapping. Sizes are in the caller's units (canvas units for the UI).</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of one line of text at the given font size.</summary>
    float Width(ReadOnlySpan<char> text, string font, float size);

    /// <summary>Distance between two baselines at the given font size.</summary>
    float LineHeight(string font, float size);
}
