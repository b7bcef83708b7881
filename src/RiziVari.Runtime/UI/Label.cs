using System.Numerics;
using RiziVari.Runtime.Serialization;
using RiziVari.Runtime.Text;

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
    [SerializeField] private bool lineBreakTags;

    /// <summary>The input field whose text this label shows, for its caret and selection.</summary>
    internal InputField? editor;

    private string laidOutFrom = "";
    private string laidOut = "";

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>Font size in canvas units (when <see cref="AutoSize"/> is on, the largest size tried).</summary>
    public float FontSize { get => fontSize; set => fontSize = Math.Max(0, value); }

    public Alignment Alignment { get => alignment; set => alignment = value; }

    public bool Wrap { get => wrap; set => wrap = value; }

    /// <summary>"&lt;br&gt;" in the text breaks the line, for texts composed with that markup; off for player input.</summary>
    public bool LineBreakTags { get => lineBreakTags; set => lineBreakTags = value; }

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

    /// <summary>Multiplier on the font's line height.</summary>
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }

    /// <summary>Shrinks the font between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> until the text fits.</summary>
    public bool AutoSize { get => autoSize; set => autoSize = value; }

    public float FontSizeMin { get => fontSizeMin; set => fontSizeMin = value; }

    public float FontSizeMax { get => fontSizeMax; set => fontSizeMax = value; }

    /// <summary>Font, colour and outline; none draws the default font without outline.</summary>
    public LabelStyle? Style { get => style; set => style = value; }

    public string Font => style?.font is { Length: > 0 } f ? f : TextMetrics.DefaultFont;

    /// <summary>The size the text is drawn at, after auto-sizing.</summary>
    public float EffectiveFontSize
    {
        get
        {
            if (!autoSize) return fontSize;
            var r = Rect.Rect;
            var m = TextMetrics.Measurer;
            var size = fontSizeMax;
            // Whole steps keep the search short; the last size that fits wins.
            while (size > fontSizeMin)
            {
                var block = TextLayoutCache.Wrap(LaidOut, Font, size, r.Width, wrap);
                var h = block.Lines.Count * m.LineHeight(Font, size) * lineSpacing;
                if (h <= r.Height && block.MaxWidth <= r.Width) break;
                size -= 1;
            }
            return Math.Max(size, fontSizeMin);
        }
    }

    /// <summary>Width of the longest line without wrapping, canvas units.</summary>
    public float PreferredWidth
    {
        get => TextLayoutCache.Wrap(LaidOut, Font, fontSize, 0, false).MaxWidth;
    }

    /// <summary>Height of the text wrapped at the given width (NaN: the current rectangle's width).</summary>
    public float PreferredHeightFor(float width)
    {
        if (float.IsNaN(width)) width = Rect.Width;
        var lines = TextLayoutCache.Wrap(LaidOut, Font, fontSize, width, wrap).Lines;
        return lines.Count * TextMetrics.Measurer.LineHeight(Font, fontSize) * lineSpacing;
    }

    /// <summary>The lines as drawn in the current rectangle.</summary>
    public IReadOnlyList<string> Lines => LinesFor(Rect.Width, EffectiveFontSize).Lines;

    private WrappedText LinesFor(float width, float size) => TextLayoutCache.Wrap(LaidOut, Font, size, width, wrap);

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
        var size = EffectiveFontSize;
        var m = TextMetrics.Measurer;
        var block = LinesFor(r.Width, size);
        var lines = block.Lines;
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
            var w = block.Widths[i];
            var x = edit is not null ? edit.TextStartX(this, w) : r.XMin + (r.Width - w) * alignment.OnAxis(0);
            var y = top - i * lineHeight;
            builder.AddText(matrix, new Vector2(x, y), new Vector2(w, lineHeight), lines[i], Font, size, TextColor, outlineColor, outline);
        }
        edit?.PopulateEditing(builder, this, behindText: false);
    }
}
