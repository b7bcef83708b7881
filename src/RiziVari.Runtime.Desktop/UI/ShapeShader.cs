namespace RiziVari.Runtime.Desktop.UI;

/// <summary>
/// The UI's one shader: textured quads (text, sprites) as raylib's default shader draws them, and
/// rounded rectangles and soft shadows as a signed distance to the rounded box, faded over one pixel
/// for anti-aliased edges or over the softness for shadows. A shape carries its parameters in the
/// vertex fields raylib's batch has, so shapes, text and sprites share the batch and a screen is a
/// handful of draw calls: texture coordinates = the pixel within the shape; normal = (width, height, 1)
/// (raylib normalises normals, so the size travels as the ratios); position z = 1 + softness in eighths
/// of a pixel + a fraction: a quarter of the corner radius's share of half the shorter side, plus a half
/// when the colour's alpha is over 1 (raylib's own 2D vertices sit below z 0); colour = the shape's colour
/// at the vertex, its alpha a quarter of the real one when that is over 1 (it sharpens the edge).
/// </summary>
internal static class ShapeShader
{
    /// <summary>The softest shadow a shape carries, in pixels (the whole part of z stays exact).</summary>
    public const float MaxSoftness = 255;

    /// <summary>The most alpha a shape's colour carries (over 1 it sharpens the anti-aliased edge).</summary>
    public const float MaxAlpha = 4;

    /// <summary>The z a shape's vertices carry (see the class summary).</summary>
    public static float Depth(float width, float height, float radius, float softness, bool alphaOverOne)
    {
        var half = 0.5f * MathF.Min(width, height);
        var share = half > 0 ? Math.Clamp(radius / half, 0, 1) : 0;
        return 1 + MathF.Round(Math.Clamp(softness, 0, MaxSoftness) * 8) + 0.25f * share + (alphaOverOne ? 0.5f : 0);
    }

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 shape;
        flat out float alphaScale;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            bool isShape = vertexPosition.z > 0.5;
            if (isShape)
            {
                float e = vertexPosition.z - 1.0;
                float eighths = floor(e);
                float f = e - eighths;
                alphaScale = f >= 0.5 ? 4.0 : 1.0;
                if (f >= 0.5) f -= 0.5;
                vec2 size = vertexNormal.xy / vertexNormal.z;
                shape = vec4(size, 4.0 * f * 0.5 * min(size.x, size.y), eighths / 8.0);
            }
            else
            {
                shape = vec4(0.0, 0.0, 0.0, -1.0);
                alphaScale = 1.0;
            }
            gl_Position = mvp * vec4(vertexPosition.xy, isShape ? -0.5 : vertexPosition.z, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 shape;
        flat in float alphaScale;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        float roundBox(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + r;
            return min(max(q.x, q.y), 0.0) + length(max(q, 0.0)) - r;
        }

        void main()
        {
            if (shape.w < 0.0)
            {
                finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
                return;
            }
            vec2 size = shape.xy;
            vec2 p = fragTexCoord;
            float r = shape.z;
            float d = roundBox(p - 0.5 * size, 0.5 * size, r);
            float w = max(shape.w, 1.0);
            float alpha = 1.0 - smoothstep(-0.5 * w, 0.5 * w, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * alphaScale * alpha);
        }
        """;
}
