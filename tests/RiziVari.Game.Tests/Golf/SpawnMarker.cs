using RiziVari.Game.Core.Effects;

namespace RiziVari.Game.Tests.Golf;

/// <summary>Notes each copy of an effect's spawned object as it wakes.</summary>
public sealed class SpawnMarker : Behaviour
{
    public static readonly List<string> Woken = new();

    protected override void Awake() => Woken.Add(Name);

    /// <summary>An unpooled effect whose spawned object carries a marker of the given name.</summary>
    public static EffectDefinition Effect(string name)
    {
        var template = new SceneObject(name);
        template.AddComponent<SpawnMarker>();
        template.Transform.Position = new System.Numerics.Vector3(0, -1000, 0);
        var holder = new SceneObject(name + " effect");
        var effect = holder.AddComponent<EffectDefinition>();
        effect.pooled = false;
        effect.spawnObject = template;
        Woken.Remove(name);
        return effect;
    }
}
