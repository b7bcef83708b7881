using System.Numerics;

namespace RiziVari.Runtime.Particles;

/// <summary>One live particle; positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartSize;
    public float StartLifetime;
    public float RemainingLifetime;
    public Color StartColor;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float AgeFraction => StartLifetime > 0 ? Math.Clamp(1 - RemainingLifetime / StartLifetime, 0, 1) : 1;
}
