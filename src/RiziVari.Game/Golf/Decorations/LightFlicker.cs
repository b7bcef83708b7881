namespace RiziVari.Game.Golf.Decorations;

/// <summary>A light whose intensity wanders by smooth noise over the seconds since the scene loaded.</summary>
public sealed class LightFlicker : Behaviour
{
    public float frequency = 1f;
    public float flickerPercent = 0.5f;
    public float startIntensity = 10f;
    public Light? myLight;

    protected override void OnEnable()
    {
        myLight = GetComponent<Light>();
        if (myLight is not null) startIntensity = myLight.Intensity;
    }

    protected override void Frame()
    {
        if (myLight is null) return;
        myLight.Intensity = IntensityAt((float)Time.TimeSinceSceneLoad);
    }

    public float IntensityAt(float t) => startIntensity * (1f - flickerPercent * Noise.Perlin(frequency * t, 0));
}
