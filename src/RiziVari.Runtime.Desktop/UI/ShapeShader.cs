namespace RiziVari.Runtime.Desktop.UI;

/// <summary>
/// Fragment shader for rounded rectangles and soft shadows: a signed distance to the rounded box,
/// faded over one pixel for anti-aliased edges or over the softness for shadows.
/// </summary>
internal static class ShapeShader
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 size;
        uniform float radius;
        uniform float softness;
        uniform float pad;
        uniform vec4 colorA;
        uniform vec4 colorB;
        uniform int gradient;
        out vec4 finalColor;

        float roundBox(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + r;
            return min(max(q.x, q.y), 0.0) + length(max(q, 0.0)) - r;
        }

        void main()
        {
            vec2 quad = size + 2.0 * pad;
            vec2 p = fragTexCoord * quad - pad;
            float r = min(radius, 0.5 * min(size.x, size.y));
            float d = roundBox(p - 0.5 * size, 0.5 * size, r);
            float w = max(softness, 1.0);
            float alpha = 1.0 - smoothstep(-0.5 * w, 0.5 * w, d);
            float t = 0.0;
            if (gradient == 1) t = clamp(p.y / max(size.y, 1.0), 0.0, 1.0);
            else if (gradient == 2) t = clamp(p.x / max(size.x, 1.0), 0.0, 1.0);
            vec4 c = mix(colorA, colorB, t);
            finalColor = vec4(c.rgb, c.a * alpha);
        }
        """;
}
