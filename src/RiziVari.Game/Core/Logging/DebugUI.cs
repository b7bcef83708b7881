namespace RiziVari.Game.Core.Logging;

/// <summary>Marks a developer-only interface object: it turns itself off outside developer runs.</summary>
public sealed class DebugUI : Behaviour
{
    protected override void Awake()
    {
        if (!DebugRizivari.IsDebugBuild) SceneObject.SetActive(false);
    }
}
