namespace RiziVari.Runtime.Cameras;

/// <summary>Lens of a virtual camera.</summary>
public struct CameraLens
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;
    /// <summary>Width over height; 0 follows the screen.</summary>
    public float Aspect;
    public float NearClip;
    public float FarClip;

    public CameraLens(float fieldOfView, float farClip = 1000, float nearClip = 0.1f, float aspect = 0)
    {
        FieldOfView = fieldOfView;
        FarClip = farClip;
        NearClip = nearClip;
        Aspect = aspect;
    }

    public static CameraLens Default => new(60);

    /// <summary>The aspect in use: the lens's own, or the screen's.</summary>
    public readonly float EffectiveAspect => Aspect > 0 ? Aspect : (float)Math.Max(1, Input.ScreenWidth) / Math.Max(1, Input.ScreenHeight);
}
