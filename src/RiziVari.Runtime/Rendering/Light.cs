namespace RiziVari.Runtime.Rendering;

/// <summary>
/// A light. A directional light shines along its object's forward axis; a point light fades to
/// nothing at <see cref="Range"/>. The first directional light with shadows casts the scene's shadows.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type;
    public Color Color = Color.White;
    public float Intensity = 1;
    public float Range = 10;
    public bool Shadows;

    /// <summary>0..1: how dark the shadows of this light are.</summary>
    public float ShadowStrength = 0.7f;

    public static IReadOnlyList<Light> All
    {
        get
        {
            RenderRegistry.Ensure();
            return RenderRegistry.Lights;
        }
    }

    protected override void OnEnable()
    {
        RenderRegistry.Ensure();
        RenderRegistry.Lights.Add(this);
    }

    protected override void OnDisable() => RenderRegistry.Lights.Remove(this);
}
