using System.Numerics;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>
/// When the still casters' shadow map was last drawn and with which light view-projection. The map is
/// fitted to the camera's shadowed region every frame exactly as a map drawn afresh would be (its centre
/// snapped to whole texels), so it is kept only while that fit comes out the same: the camera standing
/// still or moving by less than a texel. A larger map kept over a wider region would spare redraws while
/// the camera moves, but its coarser texels and farther edge change how the shadows look.
/// </summary>
internal sealed class StillShadows
{
    private bool drawn;
    private int castersVersion;
    private int cullingMask;

    public Matrix4x4 LightVP { get; private set; } = Matrix4x4.Identity;

    /// <summary>Whether the map drawn last is the one these casters, this fit and these layers would draw.</summary>
    public bool Fits(int version, in Matrix4x4 lightVP, int mask) =>
        drawn && version == castersVersion && mask == cullingMask && lightVP == LightVP;

    /// <summary>Takes the fit as the map's new one.</summary>
    public void Refit(int version, in Matrix4x4 lightVP, int mask)
    {
        drawn = true;
        castersVersion = version;
        cullingMask = mask;
        LightVP = lightVP;
    }

    /// <summary>Forgets the map (its textures went).</summary>
    public void Forget() => drawn = false;
}
