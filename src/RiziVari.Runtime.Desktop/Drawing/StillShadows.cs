using System.Numerics;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>
/// When the still casters' shadow map was last drawn and what it covers: a sphere somewhat larger than
/// the camera's shadowed region, so the camera can move a little before the map must follow it. Its
/// size depends only on the camera's lens and the shadow distance, so a map drawn again after a move
/// has texels of the same size on the same grid and the shadows do not shift.
/// </summary>
internal sealed class StillShadows
{
    /// <summary>How much larger than the camera's shadowed region the map is.</summary>
    public const float Margin = 1.25f;

    private bool drawn;
    private int castersVersion;
    private Vector3 lightDir;
    private Vector3 centre;
    private float radius;
    private int cullingMask;

    public Matrix4x4 LightVP { get; private set; } = Matrix4x4.Identity;

    /// <summary>
    /// Whether the map drawn last still serves a camera whose shadowed region is this sphere: it lies
    /// within the map, and is not so much smaller that the map's texels would be coarse for it (a camera
    /// zooming a little in or out keeps the map).
    /// </summary>
    public bool Fits(int version, Vector3 light, Vector3 regionCentre, float regionRadius, int mask) =>
        drawn && version == castersVersion && light == lightDir && mask == cullingMask
        && regionRadius * Margin >= radius
        && Vector3.Distance(regionCentre, centre) + regionRadius <= radius * Margin;

    /// <summary>Takes the region as the new one to cover; returns the map's light view-projection.</summary>
    public Matrix4x4 Refit(ShadowMap map, int version, Vector3 light, Vector3 regionCentre, float regionRadius, int mask)
    {
        drawn = true;
        castersVersion = version;
        lightDir = light;
        centre = regionCentre;
        radius = regionRadius;
        cullingMask = mask;
        LightVP = map.Fit(light, regionCentre, regionRadius * Margin);
        return LightVP;
    }

    /// <summary>Forgets the map (its textures went).</summary>
    public void Forget() => drawn = false;
}
