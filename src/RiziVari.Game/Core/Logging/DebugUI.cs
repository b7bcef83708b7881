using RiziVari.Runtime;

namespace RiziVari.Game.Core.Logging;

/// <summary>Marks a debug-only interface object: it turns itself off outside debug builds.</summary>
public sealed class DebugUI : Behaviour
{
    protected override void Awake()
    {
        if (!DebugRizivari.IsDebugBuild) SceneObject.SetActive(false);
    }
}
