/*
 * Copies a scene's authored ambient, sky and fog values into the global RenderSettings. Awake does
 * this once through SetLightingSettings; nothing watches the fields, so a change made afterwards
 * needs another call. Nothing is restored when the object goes away, so the values stay until
 * something else writes them.
 */
namespace RiziVari.Game.Core.Lighting;

/// <summary>A scene's ambient light, sky and fog, applied to the renderer when the scene wakes; the last scene loaded wins.</summary>
public sealed class LightingSettings : Behaviour
{
    /// <summary>
    /// Null is passed on as it is, which replaces the sky of the scene before.
    /// </summary>
    public Material? skyBox;
    public float ambientLightIntensity = 1;
    public AmbientMode ambientLightMode = AmbientMode.Trilight;
    public Color ambientFlatColour = new(0.55f, 0.58f, 0.65f);
    public Color ambientTrilightSkyColour = new(0.62f, 0.72f, 0.86f);
    public Color ambientTrilighttEquatorColour = new(0.56f, 0.56f, 0.58f);
    public Color ambientTrilightGroundColour = new(0.36f, 0.34f, 0.32f);
    public bool fogEnabled;
    public Color fogColor = new(0.75f, 0.85f, 0.95f);
    public FogMode fogMode = FogMode.Exponential;
    public float fogDensity = 0.01f;
    public float fogLinearStart = 50;
    public float fogLinearEnd = 200;

    protected override void Awake() => SetLightingSettings();

    public void SetLightingSettings()
    {
        RenderSettings.Sky = skyBox;
        RenderSettings.AmbientMode = ambientLightMode;
        RenderSettings.AmbientColor = ambientFlatColour;
        RenderSettings.AmbientSkyColor = ambientTrilightSkyColour;
        RenderSettings.AmbientEquatorColor = ambientTrilighttEquatorColour;
        RenderSettings.AmbientGroundColor = ambientTrilightGroundColour;
        RenderSettings.AmbientIntensity = ambientLightIntensity;
        // The fog values below are written even when fog is off, so none are left over from an
        // earlier scene.
        RenderSettings.Fog = fogEnabled;
        RenderSettings.FogMode = fogMode;
        RenderSettings.FogColor = fogColor;
        RenderSettings.FogDensity = fogDensity;
        RenderSettings.FogStartDistance = fogLinearStart;
        RenderSettings.FogEndDistance = fogLinearEnd;
    }
}
