using System.Numerics;
using Raylib_cs;
using RiziVari.Runtime.Desktop.Text;
using RlColor = Raylib_cs.Color;

namespace RiziVari.Runtime.Desktop.UI;

/// <summary>Draws a UI draw list with raylib: anti-aliased rounded rectangles, soft shadows, sprites, outlined text, scissor clips.</summary>
public sealed class UiDrawer : IDisposable
{
    private readonly Shader shader;
    private readonly Texture2D white;
    private readonly int locSize, locRadius, locSoftness, locPad, locColorA, locColorB, locGradient;
    private bool clipping;
    private Rect clip;

    public UiDrawer()
    {
        shader = Raylib.LoadShaderFromMemory(null, ShapeShader.Fragment);
        // Shapes are drawn as a textured quad so the shader gets 0..1 coordinates across it.
        var img = Raylib.GenImageColor(1, 1, RlColor.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        locSize = Raylib.GetShaderLocation(shader, "size");
        locRadius = Raylib.GetShaderLocation(shader, "radius");
        locSoftness = Raylib.GetShaderLocation(shader, "softness");
        locPad = Raylib.GetShaderLocation(shader, "pad");
        locColorA = Raylib.GetShaderLocation(shader, "colorA");
        locColorB = Raylib.GetShaderLocation(shader, "colorB");
        locGradient = Raylib.GetShaderLocation(shader, "gradient");
    }

    /// <summary>Draws the list over whatever is on screen (call between BeginDrawing and EndDrawing).</summary>
    public void Draw(UiDrawList list)
    {
        Raylib.BeginBlendMode(BlendMode.Alpha);
        // By index: a foreach over the interface would allocate its enumerator every frame.
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            SetClip(c);
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    Shape(c, 1, 0);
                    break;
                case UiDrawKind.Shadow:
                    Shape(c, Math.Max(1, c.Softness), c.Softness);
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
        Raylib.EndBlendMode();
    }

    private void SetClip(in UiDrawCommand c)
    {
        if (c.Clipped == clipping && (!c.Clipped || c.Clip == clip)) return;
        if (clipping) Raylib.EndScissorMode();
        clipping = c.Clipped;
        clip = c.Clip;
        if (clipping)
            Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }

    private void Shape(in UiDrawCommand c, float pad, float softness)
    {
        // Uniforms apply to the whole pending batch, so each shape is flushed on its own.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, locSize, c.Size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locRadius, c.Radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locSoftness, softness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locPad, pad, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locColorA, c.Color.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locColorB, c.Color2.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locGradient, (int)c.Gradient, ShaderUniformDataType.Int);
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.Origin.X, c.Origin.Y, 0);
        if (c.Rotation != 0) Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        Raylib.DrawTexturePro(white, new Rectangle(0, 0, 1, 1), new Rectangle(-pad, -pad, c.Size.X + 2 * pad, c.Size.Y + 2 * pad),
            Vector2.Zero, 0, RlColor.White);
        Rlgl.PopMatrix();
        Raylib.EndShaderMode();
    }

    private void Sprite(in UiDrawCommand c)
    {
        if (c.Sprite is null || DesktopSprites.Get(c.Sprite) is not { } tex)
        {
            Shape(c, 1, 0);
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
        Raylib.UnloadTexture(white);
    }
}
