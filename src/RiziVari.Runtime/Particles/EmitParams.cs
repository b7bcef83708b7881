using System.Numerics;

namespace RiziVari.Runtime.Particles;

/// <summary>
/// Overrides for particles emitted by <see cref="ParticleSystem.Emit(EmitParams, int)"/>. Only the
/// values that were set replace the system's own; a set position (in simulation space) skips the shape.
/// </summary>
public sealed class EmitParams
{
    private Vector3 position, velocity;
    private float startSize, startLifetime;
    private Color startColor;

    public bool HasPosition { get; private set; }
    public bool HasVelocity { get; private set; }
    public bool HasStartSize { get; private set; }
    public bool HasStartLifetime { get; private set; }
    public bool HasStartColor { get; private set; }

    public Vector3 Position { get => position; set { position = value; HasPosition = true; } }
    public Vector3 Velocity { get => velocity; set { velocity = value; HasVelocity = true; } }
    public float StartSize { get => startSize; set { startSize = value; HasStartSize = true; } }
    public float StartLifetime { get => startLifetime; set { startLifetime = value; HasStartLifetime = true; } }
    public Color StartColor { get => startColor; set { startColor = value; HasStartColor = true; } }

    public void ResetPosition() => HasPosition = false;
    public void ResetVelocity() => HasVelocity = false;
    public void ResetStartSize() => HasStartSize = false;
    public void ResetStartLifetime() => HasStartLifetime = false;
    public void ResetStartColor() => HasStartColor = false;
}
