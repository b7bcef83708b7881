using System.Numerics;
using Raylib_cs;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>
/// Smooths jagged edges of the 3D scene with a fast screen-space pass (FXAA), so edges stay clean
/// where the driver gives no multisampling. The scene is drawn into a texture of the window's size,
/// then copied to the screen through the filter; the UI is drawn afterwards, untouched.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 nw = texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb;
            vec3 ne = texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb;
            vec3 sw = texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb;
            vec3 se = texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb;
            vec3 m = texture(texture0, uv).rgb;
            vec3 w = vec3(0.299, 0.587, 0.114);
            float lnw = dot(nw, w), lne = dot(ne, w), lsw = dot(sw, w), lse = dot(se, w), lm = dot(m, w);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = dot(b, w);
            finalColor = vec4((lb < lmin || lb > lmax) ? a : b, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int texelLoc;
    private RenderTexture2D target;

    public EdgeSmoothing()
    {
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        texelLoc = Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>The texture to draw the scene into this frame, (re)made at the window's size.</summary>
    public RenderTexture2D Target(int width, int height)
    {
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        return target;
    }

    /// <summary>Copies the scene texture to the screen through the filter.</summary>
    public void Present()
    {
        var w = target.Texture.Width;
        var h = target.Texture.Height;
        Raylib.SetShaderValue(shader, texelLoc, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(shader);
        // Render textures are stored bottom-up.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        Raylib.UnloadShader(shader);
    }
}
