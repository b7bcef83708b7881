namespace RiziVari.Runtime.Rendering;

public enum AmbientMode
{
    /// <summary>Sky, equator and ground colours blended by the surface's facing.</summary>
    Trilight = 0,
    /// <summary>One colour everywhere.</summary>
    Flat = 1,
}
