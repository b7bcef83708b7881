namespace RiziVari.Runtime.Rendering;

/// <summary>
/// The scene-wide lighting the drawer uses: ambient light, fog, sky and shadow distance. A scene's
/// lighting component writes these when the scene starts.
/// </summary>
public static class RenderSettings
{
    public static AmbientMode AmbientMode = AmbientMode.Trilight;
    public static Color AmbientColor;
    public static Color AmbientSkyColor;
    public static Color AmbientEquatorColor;
    public static Color AmbientGroundColor;
    public static float AmbientIntensity;

    public static bool Fog;
    public static FogMode FogMode;
    public static Color FogColor;
    public static float FogDensity;
    public static float FogStartDistance;
    public static float FogEndDistance;

    /// <summary>Shadows are drawn up to this distance from the camera.</summary>
    public static float ShadowDistance;

    /// <summary>Sky behind everything: its base colour at the top, its second colour at the horizon; null uses the camera's background colour.</summary>
    public static Material? Sky;

    static RenderSettings()
    {
        RenderRegistry.Ensure();
        Reset();
    }

    internal static void Reset()
    {
        AmbientMode = AmbientMode.Trilight;
        // A soft sky-blue fill that leaves room for the sun without washing colours out.
        AmbientColor = new Color(0.48f, 0.5f, 0.56f);
        AmbientSkyColor = new Color(0.5f, 0.58f, 0.72f);
        AmbientEquatorColor = new Color(0.46f, 0.47f, 0.5f);
        AmbientGroundColor = new Color(0.3f, 0.29f, 0.27f);
        AmbientIntensity = 1;
        Fog = false;
        FogMode = FogMode.Exponential;
        FogColor = new Color(0.75f, 0.85f, 0.95f);
        FogDensity = 0.01f;
        FogStartDistance = 50;
        FogEndDistance = 200;
        ShadowDistance = 60;
        Sky = null;
    }

    /// <summary>The fog's share (0 none .. 1 only fog) at a distance from the camera, by the current fog mode.</summary>
    public static float FogFactor(float distance)
    {
        if (!Fog) return 0;
        var visible = FogMode switch
        {
            FogMode.Linear => FogEndDistance > FogStartDistance ? (FogEndDistance - distance) / (FogEndDistance - FogStartDistance) : distance < FogStartDistance ? 1 : 0,
            FogMode.Exponential => MathF.Exp(-FogDensity * distance),
            _ => MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
        return 1 - Math.Clamp(visible, 0, 1);
    }
}
