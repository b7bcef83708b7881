using System.Numerics;
using RiziVari.Runtime;

namespace RiziVari.Game.Golf;

/// <summary>Spawns an effect template as a free-standing copy that removes itself after a while.</summary>
internal static class GolfEffects
{
    private const float Lifetime = 3f;

    /// <summary>Raised with each spawned copy (the copy's name is the template's).</summary>
    internal static event Action<SceneObject, Vector3>? Spawned;

    static GolfEffects() => Engine.ResetHooks += () => Spawned = null;

    public static SceneObject? Spawn(SceneObject? template, Vector3 position)
    {
        if (template is null || !template.IsAlive) return null;
        var copy = SceneObject.Instantiate(template, position, Quaternion.Identity);
        SceneObject.Destroy(copy, Lifetime);
        Spawned?.Invoke(copy, position);
        return copy;
    }
}
