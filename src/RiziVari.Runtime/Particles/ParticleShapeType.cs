namespace RiziVari.Runtime.Particles;

public enum ParticleShapeType
{
    /// <summary>From the system's origin along its forward axis.</summary>
    None = 0,
    /// <summary>From inside a sphere, flying outwards.</summary>
    Sphere = 1,
    /// <summary>From a disc facing forward, flying out within the cone's angle.</summary>
    Cone = 2,
    /// <summary>From inside a box, flying forward.</summary>
    Box = 3,
}
