using RiziVari.Runtime;

namespace RiziVari.Game.Core.Effects;

/// <summary>What one spawn of an effect made.</summary>
public readonly record struct EffectInstance(SceneObject? spawnObjectInstance, AttachedEffect? attachedEffectInstance);
