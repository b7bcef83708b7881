using System.Numerics;

namespace RiziVari.Game.Core.Effects;

/// <summary>One shared particle burst of an effect, offset from the spawn point.</summary>
[Serializable]
public struct ParticleSpawnParameters
{
    public ParticleSystem? sharedParticleSystem;
    public Vector3 offsetPosition;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 offsetRotation;
    public SharedParticleEmitter.Orientation inheritRotation;
}
