namespace RiziVari.Game.Core.Effects;

/// <summary>What one spawn of an effect made.</summary>
#pragma warning disable IDE1006 // the name its callers, records and content use
public readonly record struct EffectInstance(SceneObject? spawnObjectInstance, AttachedEffect? attachedEffectInstance);
#pragma warning restore IDE1006
