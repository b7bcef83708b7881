using System.Numerics;
using Raylib_cs;
using RiziVari.Runtime.Desktop.Text;
using RlColor = Raylib_cs.Color;

namespace RiziVari.Runtime.Desktop.UI;

/// <summary>
/// Draws a UI draw list with raylib: anti-aliased rounded rectangles, soft shadows, sprites, outlined text, scissor clips.
/// Shapes go into raylib's batch beside text and sprites (see <see cref="ShapeShader"/>), so the batch is flushed
/// only when a clip or a texture changes.
/// </summary>
public sealed class UiDrawer : IDisposable
{
    private readonly Shader shader;
    private bool clipping;
    private Rect clip;

    public UiDrawer()
    {
        shader = Raylib.LoadShaderFromMemory(ShapeShader.Vertex, ShapeShader.Fragment);
    }

    /// <summary>Draws the list over whatever is on screen (call between BeginDrawing and EndDrawing).</summary>
    public void Draw(UiDrawList list)
    {
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Raylib.BeginShaderMode(shader);
        // By index: a foreach over the interface would allocate its enumerator every frame.
        var commands = list.Commands;
        // What lies under an opaque box over the whole screen never shows.
        var first = Math.Max(0, LastCover(list, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        for (var i = first; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Clipped)
            {
                // Each scissor change flushes the batch: a command wholly inside its clip is drawn without one,
                // and one wholly outside is not drawn at all.
                var scissor = Scissor(c.Clip);
                var bounds = Bounds(c);
                if (!Overlaps(bounds, scissor)) continue;
                SetClip(!Contains(scissor, bounds), c.Clip);
            }
            else SetClip(false, default);
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    Shape(c, 0);
                    break;
                case UiDrawKind.Shadow:
                    Shape(c, c.Softness);
                    break;
                case UiDrawKind.Sprite:
                    Sprite(c);
                    break;
                case UiDrawKind.Text:
                    Text(c);
                    break;
            }
        }
        if (clipping) Raylib.EndScissorMode();
        clipping = false;
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// The last command that paints every pixel of a screen of that size opaque, so nothing drawn before it
    /// (the 3D scene included) shows; -1 when none does. Square corners only: a rounded one lets the corner through.
    /// </summary>
    internal static int LastCover(UiDrawList list, int width, int height)
    {
        var commands = list.Commands;
        for (var i = commands.Count - 1; i >= 0; i--)
        {
            var c = commands[i];
            if (c.Kind != UiDrawKind.Rect || c.Clipped || c.Rotation != 0 || c.Radius > 0) continue;
            if (c.Origin.X > 0 || c.Origin.Y > 0 || c.Origin.X + c.Size.X < width || c.Origin.Y + c.Size.Y < height) continue;
            // Alpha that rounds to 255: the box's own pixels replace what is under them.
            if (ToRaylib(c.Color).A < 255) continue;
            if (c.Gradient != GradientDirection.None && ToRaylib(c.Color2).A < 255) continue;
            return i;
        }
        return -1;
    }

    private void SetClip(bool on, Rect rect)
    {
        if (on == clipping && (!on || rect == clip)) return;
        if (clipping) Raylib.EndScissorMode();
        clipping = on;
        clip = rect;
        if (!clipping) return;
        var s = Scissor(rect);
        Raylib.BeginScissorMode((int)s.X, (int)s.Y, (int)s.Width, (int)s.Height);
    }

    /// <summary>The whole pixels a clip lets through.</summary>
    private static Rect Scissor(Rect r) => new(MathF.Floor(r.X), MathF.Floor(r.Y), MathF.Ceiling(r.Width), MathF.Ceiling(r.Height));

    /// <summary>
    /// A box every pixel centre the command may colour lies in or on the edge of: a shape fades out half its fade
    /// width (a pixel, or a shadow's softness) beyond its box, and so reaches no centre past the box grown by that
    /// less half a pixel; a sprite fills its box; text gets room for glyphs drawn from a smaller atlas than the one
    /// it was measured with, its outline and the line box.
    /// </summary>
    internal static Rect Bounds(in UiDrawCommand c)
    {
        float mx, my;
        switch (c.Kind)
        {
            case UiDrawKind.Shadow:
                mx = my = 0.5f * MathF.Max(1, c.Softness) - 0.5f;
                break;
            case UiDrawKind.Text:
                var outline = MathF.Max(1, MathF.Round(c.OutlineWidth));
                mx = c.FontSize + outline + 0.5f * (c.Text?.Length ?? 0) + 4;
                my = 0.5f * c.FontSize + outline + 4;
                break;
            default:
                mx = my = 0;
                break;
        }
        if (c.Rotation != 0)
        {
            // Turned: the whole padded quad, and a pixel more for the rounding of the turn.
            mx += 2;
            my += 2;
        }
        var x0 = -mx;
        var y0 = -my;
        var x1 = c.Size.X + mx;
        var y1 = c.Size.Y + my;
        if (c.Rotation == 0) return new Rect(c.Origin.X + x0, c.Origin.Y + y0, x1 - x0, y1 - y0);
        var cos = MathF.Cos(c.Rotation * MathF.PI / 180);
        var sin = MathF.Sin(c.Rotation * MathF.PI / 180);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var k = 0; k < 4; k++)
        {
            var x = (k & 1) == 0 ? x0 : x1;
            var y = (k & 2) == 0 ? y0 : y1;
            var px = c.Origin.X + x * cos - y * sin;
            var py = c.Origin.Y + x * sin + y * cos;
            minX = MathF.Min(minX, px);
            minY = MathF.Min(minY, py);
            maxX = MathF.Max(maxX, px);
            maxY = MathF.Max(maxY, py);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static bool Contains(Rect outer, Rect inner) => inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    /// <summary>A rounded box (softness 0) or a shadow, padded by its fade so the edge is not cut.</summary>
    private static void Shape(in UiDrawCommand c, float softness)
    {
        softness = Math.Clamp(softness, 0, ShapeShader.MaxSoftness);
        var pad = MathF.Max(1, softness);
        var gradient = c.Gradient is GradientDirection.Vertical or GradientDirection.Horizontal;
        var over = c.Color.a > 1 || (gradient && c.Color2.a > 1);
        var q = new ShapeQuad(c, ShapeShader.Depth(c.Size.X, c.Size.Y, c.Radius, softness, over));
        Rlgl.Begin(DrawMode.Quads);
        // No texture of its own: the quad joins whatever draw is open (the shader does not sample for shapes).
        Rlgl.Normal3f(c.Size.X, c.Size.Y, 1);
        var x0 = -pad;
        var y0 = -pad;
        var x1 = c.Size.X + pad;
        var y1 = c.Size.Y + pad;
        if (gradient)
        {
            // The colour runs from the first to the second across the box (at least a pixel) and holds
            // beyond it: one quad per straight piece, so the interpolated vertex colour is exact.
            var vertical = c.Gradient == GradientDirection.Vertical;
            var length = vertical ? c.Size.Y : c.Size.X;
            var full = MathF.Max(length, 1);
            var a = ShapeColor(c.Color, over);
            var end = ShapeColor(c.Color2, over);
            if (vertical)
            {
                q.Emit(x0, y0, x1, 0, a, a, true);
                q.Emit(x0, 0, x1, full, a, end, true);
                if (y1 > full) q.Emit(x0, full, x1, y1, end, end, true);
            }
            else
            {
                q.Emit(x0, y0, 0, y1, a, a, false);
                q.Emit(0, y0, full, y1, a, end, false);
                if (x1 > full) q.Emit(full, y0, x1, y1, end, end, false);
            }
        }
        else
        {
            var col = ShapeColor(c.Color, over);
            q.Emit(x0, y0, x1, y1, col, col, true);
        }
        Rlgl.End();
    }

    private static RlColor ShapeColor(RiziVari.Runtime.Maths.Color c, bool alphaOverOne) =>
        alphaOverOne ? ToRaylib(c with { a = MathF.Min(c.a, ShapeShader.MaxAlpha) / ShapeShader.MaxAlpha }) : ToRaylib(c);

    /// <summary>Quads in a shape's own pixels (origin at its top-left), placed and turned as the shape is.</summary>
    private readonly struct ShapeQuad(in UiDrawCommand c, float depth)
    {
        private readonly Vector2 origin = c.Origin;
        private readonly float cos = c.Rotation == 0 ? 1 : MathF.Cos(c.Rotation * MathF.PI / 180);
        private readonly float sin = c.Rotation == 0 ? 0 : MathF.Sin(c.Rotation * MathF.PI / 180);
        private readonly float depth = depth;

        /// <summary>One quad; the first colour at its top (vertical) or left side, the second at the other.</summary>
        public void Emit(float x0, float y0, float x1, float y1, RlColor first, RlColor second, bool vertical)
        {
            // raylib's order (top-left, bottom-left, bottom-right, top-right): its back-face cull keeps it.
            Vertex(x0, y0, first);
            Vertex(x0, y1, vertical ? second : first);
            Vertex(x1, y1, second);
            Vertex(x1, y0, vertical ? first : second);
        }

        private void Vertex(float x, float y, RlColor col)
        {
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.TexCoord2f(x, y);
            Rlgl.Vertex3f(origin.X + x * cos - y * sin, origin.Y + x * sin + y * cos, depth);
        }
    }

    private void Sprite(in UiDrawCommand c)
    {
        if (c.Sprite is null || DesktopSprites.Get(c.Sprite) is not { } tex)
        {
            Shape(c, 0);
            return;
        }
        var tint = ToRaylib(c.Color);
        var dest = new Rectangle(c.Origin.X, c.Origin.Y, c.Size.X, c.Size.Y);
        if (c.Border != Vector4.Zero)
        {
            // Borders are given in screen pixels; the texture's own slices are taken at the same share.
            var scale = tex.Width / Math.Max(1f, c.Size.X);
            var info = new NPatchInfo
            {
                Source = new Rectangle(0, 0, tex.Width, tex.Height),
                Left = (int)(c.Border.X * scale),
                Bottom = (int)(c.Border.Y * scale),
                Right = (int)(c.Border.Z * scale),
                Top = (int)(c.Border.W * scale),
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(tex, info, dest, Vector2.Zero, c.Rotation, tint);
            return;
        }
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, c.Rotation, tint);
    }

    private static void Text(in UiDrawCommand c)
    {
        if (c.Text is null) return;
        // The line box is taller than the glyph cell; centre the cell in it.
        var down = new Vector2(-MathF.Sin(c.Rotation * MathF.PI / 180), MathF.Cos(c.Rotation * MathF.PI / 180));
        var pos = c.Origin + down * ((c.Size.Y - c.FontSize) * 0.5f);
        DesktopFonts.Draw(c.Text, c.Font ?? RiziVari.Runtime.Text.TextMetrics.DefaultFont, pos, c.FontSize, ToRaylib(c.Color), c.Rotation,
            ToRaylib(c.OutlineColor), c.OutlineWidth);
    }

    public static RlColor ToRaylib(RiziVari.Runtime.Maths.Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.g * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.a * 255), 0, 255));

    public void Dispose()
    {
        Raylib.UnloadShader(shader);
    }
}
