namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>GLSL 330 sources of our lit surface shader and the shadow-depth shader.</summary>
internal static class ShaderSources
{
    public const int MaxPointLights = 8;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 color1;
        uniform vec4 color2;
        uniform int colorMode;
        uniform float patternSize;
        uniform int useVertexColor;
        uniform int unlit;
        uniform float smoothness;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform int shadowsOn;
        uniform int receiveShadows;
        uniform float shadowStrength;
        uniform float shadowTexel;
        // Applied here to the world position rather than passed from the vertices: the software
        // rasteriser sets up every interpolated value per triangle on the drawing thread.
        uniform mat4 lightVP;
        uniform int ambientMode;
        uniform vec3 ambientFlat;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform int pointCount;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;

        float shadowAt(vec3 n, vec3 l)
        {
            vec4 lightPos = lightVP * vec4(fragPosition, 1.0);
            vec3 p = lightPos.xyz / lightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float ndl = max(dot(n, l), 0.0);
            float bias = shadowTexel * (1.5 + 3.0 * (1.0 - ndl));
            // 5x5 filter with a tent weight: soft, wide edges.
            float lit = 0.0;
            float total = 0.0;
            for (int x = -2; x <= 2; x++)
            for (int y = -2; y <= 2; y++)
            {
                float w = (3.0 - abs(float(x))) * (3.0 - abs(float(y)));
                float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel * 1.2).r;
                lit += (p.z - bias > d ? 0.0 : 1.0) * w;
                total += w;
            }
            lit /= total;
            // Fade out towards the edge of the shadowed region.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, lit, fade);
        }

        // Soft shoulder above 0.8: bright lit surfaces keep their hue instead of clipping to white.
        vec3 shoulder(vec3 c)
        {
            return mix(c, 1.0 - 0.2 * exp(-(c - 0.8) / 0.2), step(0.8, c));
        }

        float hash(vec2 c)
        {
            return fract(sin(dot(c, vec2(12.9898, 78.233))) * 43758.5453);
        }

        // Joint lines of a grid cell: 1 on a joint, 0 inside, antialiased by the pixel footprint.
        float joint(vec2 f, vec2 w, float thickness)
        {
            vec2 d = min(f, 1.0 - f);
            vec2 j = 1.0 - smoothstep(vec2(thickness) - w, vec2(thickness) + w, d);
            return max(j.x, j.y);
        }

        // World-space patterns: the share of the second colour, and a tint on the base colour per tile.
        vec2 pattern(vec3 p, vec3 n)
        {
            float size = max(patternSize, 0.01);
            bool level = abs(n.y) > 0.5;
            vec2 q = level ? p.xz : vec2(dot(p.xz, normalize(vec2(-n.z, n.x) + 1e-5)), p.y);
            q /= size;
            if (colorMode == 3)
            {
                float x = p.z / size;
                float w = fwidth(x) * 2.0;
                float tri = abs(fract(x) - 0.5) * 2.0;
                return vec2(smoothstep(0.5 - w, 0.5 + w, tri), 1.0);
            }
            if (colorMode == 4)
            {
                vec2 c = q;
                if (!level) c.x += 0.5 * mod(floor(c.y), 2.0);
                vec2 cell = floor(c);
                return vec2(joint(fract(c), fwidth(c), 0.035), 0.88 + 0.2 * hash(cell));
            }
            if (colorMode == 5)
            {
                float row = floor(q.y);
                vec2 c = vec2((q.x + hash(vec2(row, 3.0)) * 4.0) / 4.0, q.y);
                vec2 cell = floor(c);
                return vec2(joint(fract(c), fwidth(c), 0.03), 0.86 + 0.22 * hash(cell));
            }
            float phase = (p.z + 0.35 * p.x) / size * 6.2831 + sin(p.x / size * 2.1) * 1.2;
            float crest = smoothstep(0.8, 1.0, sin(phase));
            return vec2(crest * 0.85, 0.96 + 0.04 * sin(phase * 0.5));
        }

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            float t = colorMode == 1 ? clamp(fragTexCoord.y, 0.0, 1.0)
                    : colorMode == 2 ? smoothstep(0.47, 0.53, fragTexCoord.y) : 0.0;
            vec4 base = color1;
            if (colorMode >= 3)
            {
                vec2 pt = pattern(fragPosition, normalize(fragNormal));
                t = pt.x;
                base = vec4(color1.rgb * pt.y, color1.a);
            }
            vec4 albedo = mix(base, color2, t) * tex;
            if (useVertexColor == 1) albedo *= fragColor;
            if (unlit == 1) { finalColor = albedo; return; }

            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 l = -lightDir;

            vec3 ambient = ambientFlat;
            if (ambientMode == 0)
            {
                float up = n.y;
                ambient = up >= 0.0 ? mix(ambientEquator, ambientSky, up) : mix(ambientEquator, ambientGround, -up);
            }

            float ndl = dot(n, l);
            // Wrapped diffuse keeps the terminator soft.
            float diffuse = clamp((ndl + 0.25) / 1.25, 0.0, 1.0);
            float shade = 1.0;
            if (shadowsOn == 1 && receiveShadows == 1 && ndl > -0.2) shade = mix(1.0, shadowAt(n, l), shadowStrength);
            if (ndl < 0.0) shade = min(shade, mix(1.0, 1.0 - shadowStrength, clamp(-ndl * 4.0, 0.0, 1.0)));
            vec3 light = ambient + lightColor * diffuse * shade;

            vec3 h = normalize(l + v);
            float gloss = mix(8.0, 96.0, smoothness);
            float spec = pow(max(dot(n, h), 0.0), gloss) * smoothness * 0.6 * shade * step(0.0, ndl);

            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i] - fragPosition;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                fall *= fall;
                vec3 pl = d / max(dist, 1e-4);
                light += pointColor[i] * clamp((dot(n, pl) + 0.25) / 1.25, 0.0, 1.0) * fall;
            }

            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.18;
            vec3 color = albedo.rgb * light + lightColor * spec + ambientSky * rim;

            if (fogMode > 0)
            {
                float dist = length(viewPos - fragPosition);
                float visible = fogMode == 1 ? (fogEnd - dist) / max(fogEnd - fogStart, 1e-4)
                              : fogMode == 2 ? exp(-fogDensity * dist)
                              : exp(-(fogDensity * dist) * (fogDensity * dist));
                color = mix(fogColor, color, clamp(visible, 0.0, 1.0));
            }
            finalColor = vec4(shoulder(color), albedo.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
