/*
 * Supplies the GLSL text for drawing lit surfaces, for splitting that lighting into parts that can
 * be reused, and for drawing shadow depth. LitVertex feeds LitFragment, which writes either a
 * finished colour or, with PARTS defined, seven outputs that leave out the point lights' colours.
 * LitPartsFragment is derived from LitFragment by text replacement, and ComposeFragment reads
 * those outputs back as textures to finish the colour. The two paths must agree, so a change to
 * the point light sum, rim, fog mix or shoulder belongs in both. ShadowMap compiles the depth
 * pair, and LitFragment compares surfaces with such depth through lightVP.
 */
namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>GLSL 330 sources of our lit surface shader and the shadow-depth shader.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// The shader text does not read this constant: the size 8 is written out again in the
    /// pointPos, pointColor and pointRange uniforms and in the local wraps and falls arrays.
    /// Raising it means editing all of those and the PARTS outputs, where two vec4 for the wraps
    /// and two for the falls hold exactly 4 + 4 lights. The light at index 5, for example, travels
    /// in outWrap1.y and outFall1.y. The loops run to pointCount without clamping it, so whoever
    /// sets that uniform must keep it within this limit; at zero the loops are skipped and only the
    /// other light remains.
    /// </summary>
    public const int MaxPointLights = 8;

    /// <summary>
    /// The out names must match the in names of LitFragment, or the two stages do not link. The
    /// position is passed on in world space because the shadow lookup, the patterns, the point
    /// lights and the fog distance all work there, while gl_Position comes straight from the model
    /// position through mvp. The normal goes through matNormal with w = 0, so a translation in that
    /// matrix cannot shift it. It is normalised here so that each vertex weighs equally in the
    /// interpolation, and again in the fragment shader, because a blend of unit vectors is shorter
    /// than one: halfway between two perpendicular normals the length is about 0.71.
    /// </summary>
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

    /// <summary>
    /// LitPartsFragment searches this text for the version line followed by a line feed, so that
    /// line must stay as it is; without a match the replacement changes nothing and PARTS stays
    /// undefined. The alpha of outAlbedo carries fog visibility from 0 to 1, or -2 for unlit
    /// pixels, which ComposeFragment detects as below -1. Diffuse wraps past the terminator: a dot
    /// product of 0 gives 0.25 / 1.25 = 0.2, and -0.25 gives 0. The shadow filter weights each axis
    /// 1, 2, 3, 2, 1, totalling 81. A point light at half its range keeps 0.5 squared = 0.25. The
    /// shoulder meets the straight part at 0.8 and maps 1.0 to about 0.93.
    /// </summary>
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
        #ifdef PARTS
        // The parts of the colour, before the point lights' colours and the shoulder: see StillCompose.
        layout(location = 0) out vec4 outLight;
        layout(location = 1) out vec4 outAlbedo;
        layout(location = 2) out vec4 outExtra;
        layout(location = 3) out vec4 outWrap0;
        layout(location = 4) out vec4 outWrap1;
        layout(location = 5) out vec4 outFall0;
        layout(location = 6) out vec4 outFall1;
        #else
        out vec4 finalColor;
        #endif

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
            #ifdef PARTS
            if (unlit == 1)
            {
                outLight = vec4(0.0, 0.0, 0.0, albedo.a);
                outAlbedo = vec4(albedo.rgb, -2.0);
                outExtra = vec4(0.0);
                outWrap0 = outWrap1 = outFall0 = outFall1 = vec4(0.0);
                return;
            }
            #else
            if (unlit == 1) { finalColor = albedo; return; }
            #endif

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

            #ifdef PARTS
            float wraps[8] = float[8](0.0, 0.0, 0.0, 0.0, 0.0, 0.0, 0.0, 0.0);
            float falls[8] = float[8](0.0, 0.0, 0.0, 0.0, 0.0, 0.0, 0.0, 0.0);
            outLight = vec4(light, albedo.a);
            #endif
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i] - fragPosition;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                fall *= fall;
                vec3 pl = d / max(dist, 1e-4);
                #ifdef PARTS
                wraps[i] = clamp((dot(n, pl) + 0.25) / 1.25, 0.0, 1.0);
                falls[i] = fall;
                #else
                light += pointColor[i] * clamp((dot(n, pl) + 0.25) / 1.25, 0.0, 1.0) * fall;
                #endif
            }

            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.18;
            #ifdef PARTS
            outWrap0 = vec4(wraps[0], wraps[1], wraps[2], wraps[3]);
            outWrap1 = vec4(wraps[4], wraps[5], wraps[6], wraps[7]);
            outFall0 = vec4(falls[0], falls[1], falls[2], falls[3]);
            outFall1 = vec4(falls[4], falls[5], falls[6], falls[7]);
            outExtra = vec4(lightColor * spec, rim);
            float seen = 1.0;
            #else
            vec3 color = albedo.rgb * light + lightColor * spec + ambientSky * rim;
            #endif

            if (fogMode > 0)
            {
                float dist = length(viewPos - fragPosition);
                float visible = fogMode == 1 ? (fogEnd - dist) / max(fogEnd - fogStart, 1e-4)
                              : fogMode == 2 ? exp(-fogDensity * dist)
                              : exp(-(fogDensity * dist) * (fogDensity * dist));
                #ifdef PARTS
                seen = clamp(visible, 0.0, 1.0);
                #else
                color = mix(fogColor, color, clamp(visible, 0.0, 1.0));
                #endif
            }
            #ifdef PARTS
            outAlbedo = vec4(albedo.rgb, seen);
            #else
            finalColor = vec4(shoulder(color), albedo.a);
            #endif
        }
        """;

    /// <summary>The lit shader writing the parts of its colour that the point lights' colours do not change (see <see cref="ComposeFragment"/>).</summary>
    public static readonly string LitPartsFragment = LitFragment.Replace("#version 330\n", "#version 330\n#define PARTS\n");

    /// <summary>
    /// The lit shader's last steps over the parts kept for each pixel: the point lights' colours added in the
    /// same order, the rim, the fog and the shoulder, so a still surface gets the colour it would have if drawn now.
    /// </summary>
    public const string ComposeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D partAlbedo;
        uniform sampler2D partExtra;
        uniform sampler2D partWrap0;
        uniform sampler2D partWrap1;
        uniform sampler2D partFall0;
        uniform sampler2D partFall1;
        uniform sampler2D partDepth;
        uniform vec3 ambientSky;
        uniform int pointCount;
        uniform vec3 pointColor[8];
        uniform int fogMode;
        uniform vec3 fogColor;
        out vec4 finalColor;

        vec3 shoulder(vec3 c)
        {
            return mix(c, 1.0 - 0.2 * exp(-(c - 0.8) / 0.2), step(0.8, c));
        }

        void main()
        {
            // The parts were drawn at this target's size: a pixel reads its own texels, unfiltered.
            ivec2 uv = ivec2(gl_FragCoord.xy);
            float depth = texelFetch(partDepth, uv, 0).r;
            if (depth >= 1.0) discard;
            gl_FragDepth = depth;
            vec4 lit = texelFetch(texture0, uv, 0);
            vec4 albedo = texelFetch(partAlbedo, uv, 0);
            if (albedo.a < -1.0) { finalColor = vec4(albedo.rgb, lit.a); return; }
            vec4 extra = texelFetch(partExtra, uv, 0);
            float wraps[8] = float[8](0.0, 0.0, 0.0, 0.0, 0.0, 0.0, 0.0, 0.0);
            float falls[8] = float[8](0.0, 0.0, 0.0, 0.0, 0.0, 0.0, 0.0, 0.0);
            vec4 w0 = texelFetch(partWrap0, uv, 0), f0 = texelFetch(partFall0, uv, 0);
            // The second four lights' parts are read only where there are more than four.
            vec4 w1 = vec4(0.0), f1 = vec4(0.0);
            if (pointCount > 4) { w1 = texelFetch(partWrap1, uv, 0); f1 = texelFetch(partFall1, uv, 0); }
            wraps[0] = w0.x; wraps[1] = w0.y; wraps[2] = w0.z; wraps[3] = w0.w;
            wraps[4] = w1.x; wraps[5] = w1.y; wraps[6] = w1.z; wraps[7] = w1.w;
            falls[0] = f0.x; falls[1] = f0.y; falls[2] = f0.z; falls[3] = f0.w;
            falls[4] = f1.x; falls[5] = f1.y; falls[6] = f1.z; falls[7] = f1.w;
            vec3 light = lit.rgb;
            for (int i = 0; i < pointCount; i++)
                light += pointColor[i] * wraps[i] * falls[i];
            vec3 color = albedo.rgb * light + extra.rgb + ambientSky * extra.a;
            if (fogMode > 0) color = mix(fogColor, color, albedo.a);
            finalColor = vec4(shoulder(color), lit.a);
        }
        """;

    /// <summary>
    /// ShadowMap.Draw sets mvp to the caster's world matrix times the light's view-projection, so
    /// depth is stored in the light's clip space. LitFragment repeats that projection with lightVP
    /// and applies * 0.5 + 0.5 to reach the stored 0 to 1 range: a clip z of 0 becomes 0.5. Both
    /// must therefore use the same light matrix, or surfaces are compared with depth from another
    /// place. The uniform has to keep the name mvp, because ShadowMap takes its location from the
    /// slot that raylib fills by that name when it loads the shader. Only the position is read, so
    /// vertex colours and texture coordinates have no effect on a shadow.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The useful result is the depth that the rasteriser writes by itself; gl_FragDepth is left
    /// alone, so the stored value is the plain interpolated one. The white output matters to no
    /// reader of the map: ShadowMap attaches a colour buffer only when the framebuffer is
    /// incomplete without one, and otherwise the colour goes nowhere. Nothing is discarded and no
    /// texture is sampled, so a caster with transparent texels still throws the shadow of its whole
    /// mesh. Texels that no caster covers keep the cleared depth of 1, and since LitFragment treats
    /// a surface as shadowed only when its biased depth exceeds the stored one, they read as lit.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
