using RiziVari.Game.Core.Sound;

namespace RiziVari.Game.Golf.Ball;

/// <summary>Tunes the ball's reaction to the collider on the same object.</summary>
public sealed class SimulationParameters : Component
{
    public float bounceDampingFactor = 1f;
    public float surfaceFrictionFactor = 1f;

    /// <summary>Played instead of the ball's own contact sound; none uses the ball's.</summary>
    public SoundEffectDefinition? impactSound;

    /// <summary>Copies the three values of another, or restores the defaults when there is none.</summary>
    public void Set(SimulationParameters? other)
    {
        bounceDampingFactor = other?.bounceDampingFactor ?? 1f;
        surfaceFrictionFactor = other?.surfaceFrictionFactor ?? 1f;
        impactSound = other?.impactSound;
    }
}
