namespace RiziVari.Runtime.Text;

/// <summary>Headless metrics: every character is half the font size wide, lines are 1.2 sizes apart.</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.5f;
    public const float LineSpacing = 1.2f;

    public static readonly FixedTextMeasurer Instance = new();

    public float Width(ReadOnlySpan<char> text, string font, float size) => text.Length * CharacterWidth * size;

    public float LineHeight(string font, float size) => LineSpacing * size;
}
