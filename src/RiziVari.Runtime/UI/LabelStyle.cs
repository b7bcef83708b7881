namespace RiziVari.Runtime.UI;

/// <summary>A swappable text look: font, a colour multiplied into the label's, and an outline.</summary>
public sealed class LabelStyle : Asset
{
    public string font = TextMetrics.DefaultFont;
    public Color color = Color.White;
    public Color outlineColor = new(0, 0, 0, 0.6f);
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth;
}
