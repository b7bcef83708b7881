namespace RiziVari.Game.Online.Session;

/// <summary>
/// On the first scene: makes, once per process, the object that holds the managers of the whole run.
/// The first scene loaded again makes nothing.
/// </summary>
public sealed class InitialisationManager : Behaviour
{
    public SceneObject? appsFlyerObject;
    public SceneObject? gameAnalyticsObject;
    public SceneObject? framework;

    public static bool initialised;

    static InitialisationManager() => Engine.ResetHooks += () => initialised = false;

    protected override void Awake()
    {
        if (initialised) return;
        initialised = true;
        foreach (var template in new[] { appsFlyerObject, gameAnalyticsObject, framework })
            if (template.Exists()) SceneObject.Instantiate(template!);
    }
}
