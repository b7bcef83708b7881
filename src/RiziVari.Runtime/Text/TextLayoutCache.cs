namespace RiziVari.Runtime.Text;

/// <summary>A piece of text wrapped at one width: its lines and each line's width.</summary>
public sealed class WrappedText
{
    internal WrappedText(List<string> lines, float[] widths)
    {
        Lines = lines;
        Widths = widths;
        foreach (var w in widths) MaxWidth = Math.Max(MaxWidth, w);
    }

    public IReadOnlyList<string> Lines { get; }

    public IReadOnlyList<float> Widths { get; }

    /// <summary>Width of the longest line.</summary>
    public float MaxWidth { get; }
}

/// <summary>
/// Wrapping and measuring, remembered: the UI asks for the same text at the same size and width
/// every frame. Forgotten when the measurer changes, and all at once when it grows too large
/// (texts that change every frame would otherwise pile up).
/// </summary>
public static class TextLayoutCache
{
    private const int Limit = 4096;

    private readonly record struct Key(string Text, string Font, float Size, float Width, bool Wrap);

    private static readonly Dictionary<Key, WrappedText> Blocks = new();
    private static ITextMeasurer? measuredWith;
    private static int generation = -1;

    /// <summary>The text as <see cref="TextWrapper.Wrap"/> lays it out, with the lines' widths.</summary>
    public static WrappedText Wrap(string text, string font, float size, float maxWidth, bool wrap)
    {
        var m = TextMetrics.Measurer;
        if (!ReferenceEquals(m, measuredWith) || generation != TextMetrics.Generation)
        {
            Blocks.Clear();
            measuredWith = m;
            generation = TextMetrics.Generation;
        }
        // Without wrapping the width plays no part.
        if (!wrap || maxWidth <= 0) maxWidth = 0;
        var key = new Key(text, font, size, maxWidth, wrap);
        if (Blocks.TryGetValue(key, out var block)) return block;
        var lines = TextWrapper.Wrap(text, m, font, size, maxWidth, wrap);
        var widths = new float[lines.Count];
        for (var i = 0; i < lines.Count; i++) widths[i] = m.Width(lines[i], font, size);
        if (Blocks.Count >= Limit) Blocks.Clear();
        block = new WrappedText(lines, widths);
        Blocks[key] = block;
        return block;
    }
}
