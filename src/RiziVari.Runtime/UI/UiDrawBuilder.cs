/*
 * Converts rectangles in an element's local space, with y up, into draw commands in screen pixels
 * with y down. Begin must come first in a frame, since it empties the list and stores the height
 * used for every flip. SetClip then applies to all following commands until it is called again,
 * and each Add method has Geometry build the placed command before filling in its own fields.
 */
using System.Numerics;

namespace RiziVari.Runtime.UI;

/// <summary>Turns local rectangles into screen-space commands for one element at a time.</summary>
internal sealed class UiDrawBuilder
{
    private readonly UiDrawList list;
    private float screenHeight;
    private bool clipped;
    private Rect clip;

    public UiDrawBuilder(UiDrawList list)
    {
        this.list = list;
    }

    public void Begin(int screenWidth, int screenHeight)
    {
        list.Clear();
        list.ScreenWidth = screenWidth;
        list.ScreenHeight = screenHeight;
        this.screenHeight = screenHeight;
    }

    /// <summary>Clip rectangle for the next commands, in screen pixels with y up (null: none).</summary>
    public void SetClip(Rect? screenClipYUp)
    {
        clipped = screenClipYUp.HasValue;
        // Unclipped commands carry no clip, so equal frames give equal lists.
        clip = screenClipYUp is { } c ? new Rect(c.X, screenHeight - c.YMax, c.Width, c.Height) : default;
    }

    public void AddRect(Matrix4x4 m, Rect r, Color a, Color b, GradientDirection g, float radius)
    {
        // Skipped only when both ends are transparent, so a gradient fading to nothing is still
        // drawn.
        if (a.a <= 0 && b.a <= 0) return;
        var c = Geometry(m, r, out var scale);
        c.Kind = UiDrawKind.Rect;
        c.Color = a;
        c.Color2 = b;
        c.Gradient = g;
        c.Radius = radius * scale;
        list.Add(c);
    }

    public void AddSprite(Matrix4x4 m, Rect r, Color color, string sprite, Vector4 border, float radius)
    {
        if (color.a <= 0) return;
        var c = Geometry(m, r, out var scale);
        c.Kind = UiDrawKind.Sprite;
        c.Color = color;
        c.Color2 = color;
        c.Sprite = sprite;
        c.Border = border * scale;
        c.Radius = radius * scale;
        list.Add(c);
    }

    public void AddShadow(Matrix4x4 m, Rect r, float radius, Shadow s)
    {
        if (s.Color.a <= 0) return;
        var grown = new Rect(r.X - s.Spread + s.Offset.X, r.Y - s.Spread + s.Offset.Y, r.Width + 2 * s.Spread, r.Height + 2 * s.Spread);
        var c = Geometry(m, grown, out var scale);
        c.Kind = UiDrawKind.Shadow;
        c.Color = s.Color;
        c.Color2 = s.Color;
        // The corner radius grows with the spread to follow the enlarged outline; a negative
        // spread can shrink it no further than 0.
        c.Radius = Math.Max(0, radius + s.Spread) * scale;
        c.Softness = s.Softness * scale;
        list.Add(c);
    }

    /// <summary>A line of text whose top-left corner is at the local point.</summary>
    public void AddText(Matrix4x4 m, Vector2 topLeft, Vector2 size, string text, string font, float fontSize, Color color, Color outline, float outlineWidth)
    {
        if (color.a <= 0 || text.Length == 0) return;
        // Local y points up, so the rectangle's lower edge lies one text height below the given
        // corner.
        var c = Geometry(m, new Rect(topLeft.X, topLeft.Y - size.Y, size.X, size.Y), out var scale);
        c.Kind = UiDrawKind.Text;
        c.Text = text;
        c.Font = font;
        c.FontSize = fontSize * scale;
        c.Color = color;
        c.Color2 = color;
        c.OutlineColor = outline;
        c.OutlineWidth = outlineWidth * scale;
        list.Add(c);
    }

    /// <summary>
    /// Three corners are enough for position, size and angle. The scale is the length of the
    /// transformed x axis, and callers apply it to radii, borders, blur and font size, which the
    /// matrix does not reach.
    /// </summary>
    private UiDrawCommand Geometry(Matrix4x4 m, Rect r, out float scale)
    {
        var mm = m.ToMatrix3x2();
        var tl = ToScreen(Vector2.Transform(new Vector2(r.XMin, r.YMax), mm));
        var tr = ToScreen(Vector2.Transform(new Vector2(r.XMax, r.YMax), mm));
        var bl = ToScreen(Vector2.Transform(new Vector2(r.XMin, r.YMin), mm));
        var ex = tr - tl;
        var ey = bl - tl;
        scale = new Vector2(mm.M11, mm.M12).Length();
        return new UiDrawCommand
        {
            Origin = tl,
            Size = new Vector2(ex.Length(), ey.Length()),
            Rotation = MathF.Atan2(ex.Y, ex.X) * 180f / MathF.PI,
            Clipped = clipped,
            Clip = clip,
        };
    }

    private Vector2 ToScreen(Vector2 yUp) => new(yUp.X, screenHeight - yUp.Y);
}
