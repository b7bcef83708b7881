namespace RiziVari.Game.Core.Singletons;

/// <summary>Keeps its scene object alive across scene loads; a later copy removes its whole object.</summary>
public sealed class Singleton : Behaviour
{
    private static Singleton? instance;

    static Singleton() => Engine.ResetHooks += () => instance = null;

    public static Singleton? Instance => instance.Exists() ? instance : null;

    protected override void Awake()
    {
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossSceneLoads();
    }
}
