/*
 * Draws the labels in TextLabel3D.All as quads in world space, one per glyph, through rlgl's
 * render batch. Draw picks the font for the frame, then works out size, axes and depth state for
 * each label and hands the text to DrawText, once per outline offset and once for the text itself.
 * DrawText and Measure read the font field, so Draw must set it before either runs. The batch is
 * flushed around each change of depth state, because queued quads take the state in force when
 * they are flushed.
 */
using System.Numerics;
using Raylib_cs;
using RiziVari.Runtime.Desktop.Text;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>3D text labels as textured glyph quads in the scene, from the shared TrueType fonts (raylib's own font when they are missing).</summary>
internal sealed unsafe class LabelDrawer : IDisposable
{
    private const float AtlasPixels = 112;
    /// <summary>
    /// Stays true after a failed load, so the files are not tried again every frame.
    /// </summary>
    private bool fontsMissing;
    private Font font;

    /// <summary>
    /// Looked up each frame: the UI may release and reload the shared fonts. The largest atlas,
    /// as labels are often big on screen.
    /// </summary>
    private Font CurrentFont()
    {
        if (!DesktopFonts.IsLoaded && !fontsMissing) fontsMissing = !DesktopFonts.Load();
        return DesktopFonts.IsLoaded ? DesktopFonts.Get(TextMetrics.BoldFont, AtlasPixels) : Raylib.GetFontDefault();
    }

    public void Draw(Cameras.Camera camera, Quaternion camRot)
    {
        var labels = TextLabel3D.All;
        if (labels.Count == 0) return;
        font = CurrentFont();
        // The camera's own right and up axes in world space; labels that face the camera are laid
        // out along them.
        var camRight = Vector3.Transform(Vector3.UnitX, camRot);
        var camUp = Vector3.Transform(Vector3.UnitY, camRot);
        // Indexed: a foreach over the list's interface would allocate every frame.
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.Text) || !camera.SeesLayer(label.SceneObject.Layer)) continue;
            var scale = label.Transform.LossyScale;
            // World height of one line; a negative Y scale does not turn it negative.
            var height = label.Size * MathF.Abs(scale.Y);
            var right = label.FaceCamera ? camRight : label.Transform.Right;
            var up = label.FaceCamera ? camUp : label.Transform.Up;
            if (label.AlwaysOnTop)
            {
                // Sends out what is already queued, which would otherwise be drawn without the
                // depth test too.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
            }
            if (label.OutlineWidth > 0 && label.OutlineColor.a > 0)
            {
                // Eight offset copies under the text make its rim; they must not hide the text at their depth.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                // The rim is a fraction of the line height: 0.05 on a label 2 high shifts the
                // copies by 0.1.
                var w = label.OutlineWidth * height;
                foreach (var (dx, dy) in OutlineOffsets)
                    DrawText(label.Text, label.Transform.Position + (right * dx + up * dy) * w, right, up, height, label.Alignment, label.OutlineColor);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
            DrawText(label.Text, label.Transform.Position, right, up, height, label.Alignment, label.Color);
            if (label.AlwaysOnTop)
            {
                // The label must be flushed before the test returns, or it would be hidden like
                // any other geometry.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthTest();
            }
        }
    }

    /// <summary>
    /// Directions of about unit length; 0.7071 on both axes keeps the diagonal copies as far out as
    /// the straight ones.
    /// </summary>
    private static readonly (float, float)[] OutlineOffsets =
        [(1, 0), (-1, 0), (0, 1), (0, -1), (0.7071f, 0.7071f), (-0.7071f, 0.7071f), (0.7071f, -0.7071f), (-0.7071f, -0.7071f)];

    private void DrawText(string text, Vector3 origin, Vector3 right, Vector3 up, float height, TextAlign3D align, Color color)
    {
        // World units per atlas pixel: a height of 0.5 with a base size of 100 gives 0.005.
        var k = height / font.BaseSize;
        var all = text.AsSpan();
        // Half the block's height, which centres the lines on the origin: two lines of height 1
        // start at y = 1 and y = 0.
        var top = (all.Count('\n') + 1) * height * 0.5f;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var li = 0;
        foreach (var range in all.Split('\n'))
        {
            var line = all[range];
            var width = Measure(line) * k;
            // Start of the line relative to the origin: a width of 3 starts at 0, -3 or -1.5 for
            // left, right or centred.
            var x = align switch
            {
                TextAlign3D.Left => 0,
                TextAlign3D.Right => -width,
                _ => -width * 0.5f,
            };
            var y = top - li++ * height;
            foreach (var rune in line.EnumerateRunes())
            {
                var gi = Raylib.GetGlyphIndex(font, rune.Value);
                var rec = font.Recs[gi];
                var glyph = font.Glyphs[gi];
                // A space emits no quad but still advances x below.
                if (rune.Value != ' ')
                {
                    var gx = x + glyph.OffsetX * k;
                    var gy = y - glyph.OffsetY * k;
                    var w = rec.Width * k;
                    var h = rec.Height * k;
                    var tl = origin + right * gx + up * gy;
                    var u0 = rec.X / font.Texture.Width;
                    var v0 = rec.Y / font.Texture.Height;
                    var u1 = (rec.X + rec.Width) / font.Texture.Width;
                    var v1 = (rec.Y + rec.Height) / font.Texture.Height;
                    // Makes room for all four corners first, so a full batch is not flushed in the
                    // middle of a quad.
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4f(color.r, color.g, color.b, color.a);
                    // Corners run top left, bottom left, bottom right, top right; v grows
                    // downwards in the atlas, so v0 belongs to the top edge.
                    V(tl, u0, v0);
                    V(tl - up * h, u0, v1);
                    V(tl - up * h + right * w, u1, v1);
                    V(tl + right * w, u1, v0);
                }
                // Glyphs without an advance move on by their width; Measure must follow the same
                // rule or aligned lines shift.
                x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * k;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Width in atlas pixels, not world units; the caller scales it by k.
    /// </summary>
    private float Measure(ReadOnlySpan<char> line)
    {
        var w = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var gi = Raylib.GetGlyphIndex(font, rune.Value);
            w += font.Glyphs[gi].AdvanceX != 0 ? font.Glyphs[gi].AdvanceX : font.Recs[gi].Width;
        }
        return w;
    }

    private static void V(Vector3 p, float u, float v)
    {
        // The coordinate comes first because Vertex3f stores the current one with the vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        // The fonts are shared with the UI and released with the window.
    }
}
