using RiziVari.Game.Core.Pools;

namespace RiziVari.Game.Tests.Core.Pools;

/// <summary>Counts the lifecycle calls and notifications a pooled copy receives.</summary>
public sealed class LifecycleProbe : Behaviour
{
    public int enables, starts, disables, endOfLevel;

    protected override void OnEnable() => enables++;

    protected override void Start() => starts++;

    protected override void OnDisable() => disables++;

    private void OnEndOfLevelAutoPool() => endOfLevel++;
}

/// <summary>A pool manager in the scene and templates kept under an inactive holder, as content templates are.</summary>
public abstract class PoolTest : GameTest
{
    protected readonly ObjectPoolManager Manager;
    private readonly SceneObject holder;

    protected PoolTest()
    {
        Manager = new SceneObject("Pools").AddComponent<ObjectPoolManager>();
        holder = new SceneObject("Templates");
        holder.SetActive(false);
    }

    protected SceneObject MakeTemplate(string name, int layer = 0)
    {
        var t = new SceneObject(name) { Layer = layer };
        t.Transform.SetParent(holder.Transform, false);
        t.AddComponent<LifecycleProbe>();
        return t;
    }

    protected bool LoggedWarning(string text) => Logged.Exists(e => e.Level == LogLevel.Warning && e.Message.Contains(text));
}
