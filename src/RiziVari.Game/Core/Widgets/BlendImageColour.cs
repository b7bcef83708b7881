/*
 * Caches its own image and the nearest ancestor's in Awake, then writes a blend of the ancestor's
 * colour to its own in LateFrame. Each result starts from the ancestor's current colour, so the
 * tint does not build up over frames.
 */
namespace RiziVari.Game.Core.Widgets;

/// <summary>Tints its image from the nearest image above it, after every frame's updates.</summary>
public class BlendImageColour : Behaviour
{
    public enum BlendMode
    {
        Overlay = 0,
        Burn = 1,
    }

    public BlendMode blendMode = BlendMode.Burn;
    public float opacity = 1f;
    public Color blendColor = Color.White;
    private Image? parentImage;
    private Image? image;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        // The search starts at the parent, or it would find this object's own image. Later
        // reparenting is not noticed.
        parentImage = Transform.Parent?.SceneObject.GetComponentInParent<Image>(includeInactive: true);
    }

    protected override void LateFrame()
    {
        if (image.Exists() && parentImage.Exists()) image!.Color = Blend(parentImage!.Color, blendColor);
    }

    /// <summary>
    /// Burn ignores blendColor and scales all four channels, alpha included: at opacity 1 a base of
    /// 0.4 becomes 0.8.
    /// </summary>
    public Color Blend(Color baseColor, Color blendColor) => blendMode switch
    {
        BlendMode.Burn => new Color(baseColor.r * (opacity + 1), baseColor.g * (opacity + 1), baseColor.b * (opacity + 1), baseColor.a * (opacity + 1)),
        BlendMode.Overlay => BlendOverlay(baseColor, blendColor, opacity),
        _ => blendColor,
    };

    /// <summary>Overlay per channel: the product form for base values of at least 0.5, the screen form below; results are not clamped.</summary>
    public static Color BlendOverlay(Color baseColor, Color blendColor, float opacity)
    {
        var t = Math.Clamp(opacity, 0f, 1f);
        return new Color(
            Channel(baseColor.r, blendColor.r, t),
            Channel(baseColor.g, blendColor.g, t),
            Channel(baseColor.b, blendColor.b, t),
            Channel(baseColor.a, blendColor.a, t));
    }

    /// <summary>
    /// With b 0.25, l 1 and t 0.5, s is 1 and z is 0, so o is 1 and the result 0.625.
    /// </summary>
    private static float Channel(float b, float l, float t)
    {
        var s = 1 - 2 * (1 - b) * (1 - l);
        var m = 2 * b * l;
        var z = Step(b, 0.5f);
        var o = m * z + (1 - z) * s;
        return b + (o - b) * t;
    }

    private static float Step(float value, float edge) => value < edge ? 0f : 1f;
}
