using System.Numerics;

namespace RiziVari.Runtime.UI;

/// <summary>
/// One primitive for the drawer, in screen pixels with the origin at the top-left and y down. The
/// box starts at <see cref="Origin"/> (its top-left corner), is <see cref="Size"/> large and turned
/// <see cref="Rotation"/> degrees clockwise about that corner. Lengths are already in pixels.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Vector2 Origin;
    public Vector2 Size;
    public float Rotation;
    public Color Color;
    public Color Color2;
    public GradientDirection Gradient;
    public float Radius;
    public float Softness;
    /// <summary>9-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border;
    public string? Sprite;
    public string? Text;
    public string? Font;
    public float FontSize;
    public Color OutlineColor;
    public float OutlineWidth;
    public bool Clipped;
    /// <summary>Scissor rectangle in pixels (top-left origin, y down) when <see cref="Clipped"/>.</summary>
    public Rect Clip;
}
