using System.Numerics;
using RiziVari.Game.Core.Effects;

namespace RiziVari.Game.Golf;

/// <summary>Spawns an effect unrotated and unattached at a point; an effect left unset is skipped.</summary>
internal static class GolfEffects
{
    public static void Spawn(EffectDefinition? effect, Vector3 position) =>
        EffectDefinition.SpawnEffect(effect, position, Quaternion.Identity, null);
}
