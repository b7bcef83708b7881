/*
 * Compares the two ways of keeping one instance. SingletonComponent removes only the surplus
 * component and gives up its place when its scene unloads, while Singleton moves its object to the
 * persistent scene and removes a later copy as a whole object. Tests add components to objects in
 * scenes made on the spot and then look at Instance and at what is still alive.
 */
using RiziVari.Game.Core.Singletons;

namespace RiziVari.Game.Tests.Core;

public class SingleInstanceTests : GameTest
{
    private sealed class Manager : SingletonComponent<Manager>
    {
        /// <summary>
        /// Counters show which callbacks got through to the subclass; a rejected copy must leave
        /// all of them at zero, so subclasses can set up in them without checking for duplicates.
        /// </summary>
        public int awakeCalls, enableCalls, startCalls;

        protected override void OnAwake() => awakeCalls++;

        protected override void OnEnable() => enableCalls++;

        protected override void Start() => startCalls++;
    }

    [Fact]
    public void FirstCopyIsKeptAndALaterCopyRemovesItselfWithoutAnyCallback()
    {
        Assert.Null(Manager.Instance);
        var first = new SceneObject("First").AddComponent<Manager>();
        var secondObject = new SceneObject("Second");
        var second = secondObject.AddComponent<Manager>();
        // Start has its turn only once a frame runs, so the counters are compared after one.
        Frames(1);

        Assert.Same(first, Manager.Instance);
        Assert.Equal((1, 1, 1), (first.awakeCalls, first.enableCalls, first.startCalls));
        Assert.False(second.IsAlive);
        Assert.Equal((0, 0, 0), (second.awakeCalls, second.enableCalls, second.startCalls));
        Assert.True(secondObject.IsAlive); // only the component goes
        Assert.Null(secondObject.GetComponent<Manager>());
    }

    [Fact]
    public void AfterTheInstancesSceneUnloadsTheNextCopyTakesOver()
    {
        // The component's object is made in this scene, so unloading it destroys the instance and
        // has to clear the static reference.
        SceneManager.CreateScene("Menu");
        var first = new SceneObject("First").AddComponent<Manager>();
        SceneManager.UnloadScene("Menu");
        Assert.Null(Manager.Instance);

        SceneManager.CreateScene("Hole");
        var next = new SceneObject("Next").AddComponent<Manager>();
        Assert.Same(next, Manager.Instance);
        Assert.Equal(1, next.awakeCalls);
        Assert.False(first.IsAlive);
    }

    [Fact]
    public void InactiveCopyWakesOnlyWhenActivated()
    {
        var obj = new SceneObject("Inactive");
        // The object is switched off before the component is added; otherwise the component would
        // wake at once.
        obj.SetActive(false);
        obj.AddComponent<Manager>();
        Assert.Null(Manager.Instance);
        obj.SetActive(true);
        Assert.NotNull(Manager.Instance);
    }

    [Fact]
    public void KeptObjectSurvivesLoadsAndALaterCopyIsRemovedWhole()
    {
        SceneManager.CreateScene("Start");
        var keeper = new SceneObject("Keeper");
        keeper.AddComponent<Singleton>();
        // Being moved to the persistent scene is what lets the object outlive the unloading of
        // "Start" below.
        Assert.Same(SceneManager.PersistentScene, keeper.Scene);

        var copy = new SceneObject("Copy");
        new SceneObject("Child").Transform.SetParent(copy.Transform, false);
        copy.AddComponent<Singleton>();

        // The whole object is gone here, unlike the rejected copy of Manager, whose object stays;
        // anything else placed on such a copy is lost with it.
        Assert.False(copy.IsAlive);
        SceneManager.UnloadScene("Start");
        Assert.True(keeper.IsAlive);
        Assert.Same(keeper.GetComponent<Singleton>(), Singleton.Instance);
    }
}
