namespace RiziVari.Runtime.Text;

/// <summary>Splits text into lines: at newlines always, and at spaces (or inside over-long words) when wrapping.</summary>
public static class TextWrapper
{
    public static List<string> Wrap(string text, ITextMeasurer measurer, string font, float size, float maxWidth, bool wrap)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || measurer.Width(paragraph, font, size) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            WrapParagraph(paragraph, measurer, font, size, maxWidth, lines);
        }
        return lines;
    }

    private static void WrapParagraph(string p, ITextMeasurer m, string font, float size, float maxWidth, List<string> lines)
    {
        var start = 0;
        while (start < p.Length)
        {
            // Longest prefix that fits, then back off to the last space in it.
            var end = start;
            while (end < p.Length && m.Width(p.AsSpan(start, end - start + 1), font, size) <= maxWidth) end++;
            if (end >= p.Length)
            {
                lines.Add(p[start..]);
                return;
            }
            var breakAt = p.LastIndexOf(' ', end, end - start + 1);
            if (breakAt > start)
            {
                lines.Add(p[start..breakAt]);
                start = breakAt + 1;
            }
            else
            {
                // A word wider than the line is cut; at least one character per line so this always ends.
                var cut = Math.Max(end, start + 1);
                lines.Add(p[start..cut]);
                start = cut;
            }
            while (start < p.Length && p[start] == ' ') start++;
        }
    }
}
