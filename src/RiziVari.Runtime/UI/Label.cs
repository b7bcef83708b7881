using System.Numerics;

namespace RiziVari.Runtime.UI;

/// <summary>Text in a UI rectangle: size, colour, alignment, wrapping, and a swappable style.</summary>
public class Label : Graphic
{
    [SerializeField] private string text = "";
    [SerializeField] private float fontSize = 36;
    [SerializeField] private Alignment alignment = Alignment.Center;
    [SerializeField] private bool wrap = true;
    [SerializeField] private float lineSpacing = 1;
    [SerializeField] private bool autoSize;
    [SerializeField] private float fontSizeMin = 18;
    [SerializeField] private float fontSizeMax = 72;
    [SerializeField] private LabelStyle? style;

    [SerializeField] private bool ellipsis;
    [SerializeField] private bool lineBreakTags;

    /// <summary>The input field whose text this label shows, for its caret and selection.</summary>
    internal InputField? editor;

    private string laidOutFrom = "";
    private string laidOut = "";

    private Shaping? shaped;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text { get => text; set => SetLayoutField(ref text, value ?? ""); }

    /// <summary>Font size in canvas units (when <see cref="AutoSize"/> is on, the largest size tried).</summary>
    public float FontSize { get => fontSize; set => SetLayoutField(ref fontSize, Math.Max(0, value)); }

    public Alignment Alignment { get => alignment; set => SetLayoutField(ref alignment, value); }

    public bool Wrap { get => wrap; set => SetLayoutField(ref wrap, value); }

    /// <summary>Multiplier on the font's line height.</summary>
    public float LineSpacing { get => lineSpacing; set => SetLayoutField(ref lineSpacing, value); }

    /// <summary>"&lt;br&gt;" in the text breaks the line, for texts composed with that markup; off for player input.</summary>
    public bool LineBreakTags { get => lineBreakTags; set => SetLayoutField(ref lineBreakTags, value); }

    /// <summary>The text as laid out; the replaced copy is kept so a shown text costs nothing per frame.</summary>
    private string LaidOut
    {
        get
        {
            if (!lineBreakTags) return text;
            if (!ReferenceEquals(laidOutFrom, text))
            {
                laidOut = text.Replace("<br>", "\n", StringComparison.Ordinal);
                laidOutFrom = text;
            }
            return laidOut;
        }
    }

    /// <summary>Shrinks the font between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> until the text fits.</summary>
    public bool AutoSize { get => autoSize; set => SetLayoutField(ref autoSize, value); }

    public float FontSizeMin { get => fontSizeMin; set => SetLayoutField(ref fontSizeMin, value); }

    public float FontSizeMax { get => fontSizeMax; set => SetLayoutField(ref fontSizeMax, value); }

    /// <summary>Font, colour and outline; none draws the default font without outline.</summary>
    public LabelStyle? Style { get => style; set => SetLayoutField(ref style, value); }

    public string Font => style?.font is { Length: > 0 } f ? f : TextMetrics.DefaultFont;

    /// <summary>
    /// Text that does not fit its rectangle ends with an ellipsis on the last line that fits, and a word wider
    /// than the line is shortened the same way instead of being cut over two lines (for names and other text
    /// of any length).
    /// </summary>
    public bool Ellipsis { get => ellipsis; set => SetLayoutField(ref ellipsis, value); }

    /// <summary>The size the text is drawn at, after auto-sizing.</summary>
    public float EffectiveFontSize => Shape().Size;

    /// <summary>How the text as drawn sits in the current rectangle.</summary>
    public TextFit Fit => Shape().Fit;

    /// <summary>Width of the longest line without wrapping, canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            return TextLayoutCache.Wrap(LaidOut, Font, fontSize, 0, false).MaxWidth;
        }
    }

    /// <summary>Height of the text wrapped at the given width (NaN: the current rectangle's width).</summary>
    public float PreferredHeightFor(float width)
    {
        if (float.IsNaN(width)) width = Rect.Width;
        var lines = TextLayoutCache.Wrap(LaidOut, Font, fontSize, width, wrap).Lines;
        return lines.Count * TextMetrics.Measurer.LineHeight(Font, fontSize) * lineSpacing;
    }

    /// <summary>The lines as drawn in the current rectangle.</summary>
    public IReadOnlyList<string> Lines => Shape().Lines;

    private readonly record struct ShapeKey(string Text, float Width, float Height, string Font, float FontSize, bool AutoSize, float Min, float Max,
        bool Wrap, bool Ellipsis, float LineSpacing, ITextMeasurer Measurer, int Measurements);

    // The lines' widths are kept with them: drawing places every line every frame.
    private sealed record Shaping(ShapeKey Key, float Size, List<string> Lines, float[] Widths, TextFit Fit);

    /// <summary>Size, lines and fit for the current rectangle, kept until text, rectangle or settings change.</summary>
    private Shaping Shape()
    {
        var r = Rect.Rect;
        var m = TextMetrics.Measurer;
        var shown = LaidOut;
        var key = new ShapeKey(shown, r.Width, r.Height, Font, fontSize, autoSize, fontSizeMin, fontSizeMax, wrap, ellipsis, lineSpacing, m, TextMetrics.Generation);
        if (shaped is not null && shaped.Key == key) return shaped;
        var size = autoSize ? AutoFontSize(r, m) : fontSize;
        var lines = TextWrapper.Wrap(shown, m, Font, size, r.Width, wrap, cutWords: !ellipsis, out var wordTooWide);
        var lineHeight = m.LineHeight(Font, size) * lineSpacing;
        var shortened = false;
        if (ellipsis)
        {
            // Rows whose glyphs fit: the last line needs its glyph height, the ones above it a line each.
            var rows = lineHeight > 0 ? 1 + (int)MathF.Floor((r.Height - size + FitTolerance) / lineHeight) : lines.Count;
            shortened = TextWrapper.Ellipsize(lines, m, Font, size, r.Width, rows);
        }
        var widths = new float[lines.Count];
        var widest = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            widths[i] = m.Width(lines[i], Font, size);
            widest = Math.Max(widest, widths[i]);
        }
        var height = shown.Length == 0 ? 0 : (lines.Count - 1) * lineHeight + size;
        var fit = new TextFit(WordCut: wordTooWide && !ellipsis, TooWide: widest > r.Width + FitTolerance,
            TooTall: height > r.Height + FitTolerance, Shortened: shortened);
        shaped = new Shaping(key, size, lines, widths, fit);
        return shaped;
    }

    /// <summary>Half a unit: rounding in layout never counts as overflowing.</summary>
    private const float FitTolerance = 0.5f;

    // Whole steps keep the search short; the largest size at which every word fits whole on its line wins.
    private float AutoFontSize(Rect r, ITextMeasurer m)
    {
        var size = fontSizeMax;
        while (size > fontSizeMin)
        {
            var lines = TextWrapper.Wrap(LaidOut, m, Font, size, r.Width, wrap, cutWords: true, out var wordTooWide);
            var h = lines.Count * m.LineHeight(Font, size) * lineSpacing;
            var w = 0f;
            foreach (var l in lines) w = Math.Max(w, m.Width(l, Font, size));
            if (!wordTooWide && h <= r.Height && w <= r.Width) break;
            size -= 1;
        }
        return Math.Max(size, fontSizeMin);
    }

    /// <summary>Colour as drawn: label colour, style colour, button state tint.</summary>
    internal Color TextColor => style is null ? DrawColor : DrawColor * style.color;

    internal override void Populate(UiDrawBuilder builder)
    {
        if (text.Length == 0)
        {
            if (editor.Exists() && editor!.TextComponent == this) editor.PopulateEditing(builder, this, behindText: false);
            return;
        }
        var r = Rect.Rect;
        var shape = Shape();
        var size = shape.Size;
        var m = TextMetrics.Measurer;
        var lines = shape.Lines;
        var lineHeight = m.LineHeight(Font, size) * lineSpacing;
        var blockHeight = lines.Count * lineHeight;
        var top = r.YMax - (r.Height - blockHeight) * alignment.OnAxis(1);
        var matrix = Transform.LocalToWorld;
        var outline = style?.outlineWidth ?? 0;
        var outlineColor = style?.outlineColor ?? Color.Clear;
        var edit = editor.Exists() && editor!.TextComponent == this ? editor : null;
        edit?.PopulateEditing(builder, this, behindText: true);
        for (var i = 0; i < lines.Count; i++)
        {
            var w = shape.Widths[i];
            var x = edit is not null ? edit.TextStartX(this, w) : r.XMin + (r.Width - w) * alignment.OnAxis(0);
            var y = top - i * lineHeight;
            builder.AddText(matrix, new Vector2(x, y), new Vector2(w, lineHeight), lines[i], Font, size, TextColor, outlineColor, outline);
        }
        edit?.PopulateEditing(builder, this, behindText: false);
    }
}
