namespace RiziVari.Runtime.Text;

/// <summary>
/// Splits text into lines: at newlines always, and at spaces (or inside
/// over-long words) when wrapping.
/// </summary>
public static class TextWrapper
{
    public const string Ellipsis = "\u2026";

    public static List<string> Wrap(string text, ITextMeasurer measurer, string font, float size, float maxWidth, bool wrap) =>
        Wrap(text, measurer, font, size, maxWidth, wrap, cutWords: true, out _);

    /// <summary>
    /// Wraps, and says whether a word wider than the line had to be cut; without <paramref name="cutWords"/> such a
    /// word keeps a line of its own and stays wider than the line.
    /// </summary>
    public static List<string> Wrap(string text, ITextMeasurer measurer, string font, float size, float maxWidth, bool wrap, bool cutWords,
        out bool wordTooWide)
    {
        var lines = new List<string>();
        wordTooWide = false;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || measurer.Width(paragraph, font, size) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            wordTooWide |= WrapParagraph(paragraph, measurer, font, size, maxWidth, cutWords, lines);
        }
        return lines;
    }

    /// <summary>
    /// Keeps at most <paramref name="maxLines"/> lines, each within the width; a line that loses characters ends
    /// with an ellipsis, and so does the last kept one when lines were dropped. True when anything was cut.
    /// </summary>
    public static bool Ellipsize(List<string> lines, ITextMeasurer measurer, string font, float size, float maxWidth, int maxLines)
    {
        var cut = false;
        maxLines = Math.Max(1, maxLines);
        if (lines.Count > maxLines)
        {
            lines.RemoveRange(maxLines, lines.Count - maxLines);
            lines[^1] = Shorten(lines[^1], measurer, font, size, maxWidth);
            cut = true;
        }
        for (var i = 0; i < lines.Count; i++)
        {
            if (maxWidth <= 0 || measurer.Width(lines[i], font, size) <= maxWidth) continue;
            lines[i] = Shorten(lines[i], measurer, font, size, maxWidth);
            cut = true;
        }
        return cut;
    }

    // The longest start of the line that fits with an ellipsis after it (trailing spaces dropped).
    private static string Shorten(string line, ITextMeasurer m, string font, float size, float maxWidth)
    {
        var keep = line.Length;
        if (line.EndsWith(Ellipsis, StringComparison.Ordinal)) keep -= Ellipsis.Length;
        while (keep > 0 && (char.IsWhiteSpace(line[keep - 1]) || m.Width(string.Concat(line.AsSpan(0, keep), Ellipsis), font, size) > maxWidth))
            keep--;
        // A surrogate pair is kept or dropped whole.
        if (keep > 0 && char.IsHighSurrogate(line[keep - 1])) keep--;
        return line[..keep] + Ellipsis;
    }

    private static bool WrapParagraph(string p, ITextMeasurer m, string font, float size, float maxWidth, bool cutWords, List<string> lines)
    {
        var tooWide = false;
        var start = 0;
        while (start < p.Length)
        {
            // Longest prefix that fits, then back off to the last space in it.
            var end = start;
            while (end < p.Length && m.Width(p.AsSpan(start, end - start + 1), font, size) <= maxWidth) end++;
            if (end >= p.Length)
            {
                lines.Add(p[start..]);
                return tooWide;
            }
            var breakAt = p.LastIndexOf(' ', end, end - start + 1);
            if (breakAt > start)
            {
                lines.Add(p[start..breakAt]);
                start = breakAt + 1;
            }
            else if (cutWords)
            {
                // A word wider than the line is cut; at least one character per line so this always ends.
                tooWide = true;
                var cut = Math.Max(end, start + 1);
                lines.Add(p[start..cut]);
                start = cut;
            }
            else
            {
                // The whole word on a line of its own, wider than the line.
                tooWide = true;
                var wordEnd = p.IndexOf(' ', start);
                if (wordEnd < 0) wordEnd = p.Length;
                lines.Add(p[start..wordEnd]);
                start = wordEnd;
            }
            while (start < p.Length && p[start] == ' ') start++;
        }
        return tooWide;
    }
}
