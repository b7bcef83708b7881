using RiziVari.Game.Core.Logging;

namespace RiziVari.Game.Core.Singletons;

/// <summary>
/// Base of components that exist once: the first copy to wake becomes <see cref="Instance"/>, a later
/// copy removes itself at once and never gets <see cref="OnAwake"/>.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    private static T? instance;

    static SingletonComponent() => Engine.ResetHooks += () => instance = null;

    /// <summary>The live instance; none before the first copy woke or after its object was destroyed.</summary>
    public static T? Instance => instance.Exists() ? instance : null;

    protected sealed override void Awake() => Initialise();

    /// <summary>Claims the instance slot, or removes this copy when a live instance exists.</summary>
    protected void Initialise()
    {
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            if (DebugRizivari.IsDebugBuild) Log.Warning("Multiple single objects in the scene: " + SceneObject.Name, this);
            SceneObject.DestroyImmediate(this);
            return;
        }
        instance = (T)this;
        OnAwake();
    }

    /// <summary>Runs once, right after this copy became the instance.</summary>
    protected virtual void OnAwake()
    {
    }
}
