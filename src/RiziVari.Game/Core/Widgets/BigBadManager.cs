namespace RiziVari.Game.Core.Widgets;

/// <summary>Keeps one copy of the object that carries it: a later copy removes its whole object when it wakes.</summary>
public class BigBadManager : Behaviour
{
    private static BigBadManager? instance;

    static BigBadManager() => Engine.ResetHooks += () => instance = null;

    public static BigBadManager? Instance => instance.Exists() ? instance : null;

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
    }
}
