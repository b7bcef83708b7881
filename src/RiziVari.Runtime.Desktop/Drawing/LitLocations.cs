/*
 * Resolves the lit shader's uniform names to integer locations in the constructor, so that code
 * setting uniforms can use the stored numbers instead of searching by name for each draw.
 */
using Raylib_cs;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>Uniform locations of the lit shader, looked up once.</summary>
internal sealed class LitLocations
{
    /// <summary>
    /// These numbers belong to the shader program passed to the constructor; a shader that is
    /// loaded or linked again needs a new instance.
    /// </summary>
    public readonly int Color1, Color2, ColorMode, PatternSize, UseVertexColor, Unlit, Smoothness, ViewPos, LightDir, LightColor,
        ShadowsOn, ReceiveShadows, ShadowStrength, ShadowTexel, LightVP, AmbientMode, AmbientFlat, AmbientSky,
        AmbientEquator, AmbientGround, PointCount, PointPos, PointColor, PointRange, FogMode, FogColor, FogDensity,
        FogStart, FogEnd;

    public LitLocations(Shader s)
    {
        // The name must match the shader source exactly, including case. A uniform that is absent,
        // or that the GLSL compiler removed as unused, gives -1 without an exception.
        int L(string name) => Raylib.GetShaderLocation(s, name);
        Color1 = L("color1");
        Color2 = L("color2");
        ColorMode = L("colorMode");
        PatternSize = L("patternSize");
        UseVertexColor = L("useVertexColor");
        Unlit = L("unlit");
        Smoothness = L("smoothness");
        ViewPos = L("viewPos");
        LightDir = L("lightDir");
        LightColor = L("lightColor");
        ShadowsOn = L("shadowsOn");
        ReceiveShadows = L("receiveShadows");
        ShadowStrength = L("shadowStrength");
        ShadowTexel = L("shadowTexel");
        LightVP = L("lightVP");
        AmbientMode = L("ambientMode");
        AmbientFlat = L("ambientFlat");
        AmbientSky = L("ambientSky");
        AmbientEquator = L("ambientEquator");
        AmbientGround = L("ambientGround");
        PointCount = L("pointCount");
        PointPos = L("pointPos");
        PointColor = L("pointColor");
        PointRange = L("pointRange");
        FogMode = L("fogMode");
        FogColor = L("fogColor");
        FogDensity = L("fogDensity");
        FogStart = L("fogStart");
        FogEnd = L("fogEnd");
    }
}
