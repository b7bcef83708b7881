/*
 * Exercises ObjectPoolManager through its static calls while PoolTest supplies the live manager
 * and the inactive templates. A copy is requested with InstantiatePooled, handed back with
 * DestroyPooled or SpeedPool, and then requested again to see whether the same object returns. The
 * allocated and available counts show the pool's books, and LifecycleProbe shows which callbacks
 * and notifications a copy received. Other tests cover copies destroyed behind the pool's back,
 * delayed returns, level end, pooling switched off and a missing manager. Frames moves the game
 * loop on where an effect is deferred or timed.
 */
using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Pools;

namespace RiziVari.Game.Tests.Core.Pools;

public class ObjectPoolTests : PoolTest
{
    private static readonly Quaternion Id = Quaternion.Identity;

    [Fact]
    public void CopiesAreMadeUnderTheManagerAndTheFirstHandedBackComesOutFirst()
    {
        var template = MakeTemplate("Spark");
        var a = ObjectPoolManager.InstantiatePooled(template, new Vector3(1, 2, 3), Id)!;
        var b = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id)!;

        Assert.NotSame(a, b);
        Assert.Equal(Manager.Transform, a.Transform.Parent);
        Assert.Equal(Manager.Transform, b.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), a.Transform.Position) < 1e-5f);
        Assert.Equal(2, ObjectPoolManager.GetAllocatedCount(template));

        // Returned in the reverse order of creation, so that getting b next proves the queue goes
        // by time of return: a would come out if the pool went by creation order or took the
        // latest return.
        ObjectPoolManager.DestroyPooled(b);
        ObjectPoolManager.DestroyPooled(a);
        Assert.False(a.ActiveSelf);
        Assert.Equal(2, ObjectPoolManager.GetAvailableCount(template));

        var again = ObjectPoolManager.InstantiatePooled(template, new Vector3(5, 0, 0), Id)!;
        Assert.Same(b, again);
        Assert.True(again.ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), again.Transform.Position) < 1e-5f);
        // Reusing a parked copy leaves the allocated count alone; it rises only when a new copy is
        // made.
        Assert.Equal(2, ObjectPoolManager.GetAllocatedCount(template));
    }

    [Fact]
    public void AParkedCopyDestroyedMeanwhileIsSkippedAndANewOneMade()
    {
        var template = MakeTemplate("Spark");
        var a = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id)!;
        ObjectPoolManager.DestroyPooled(a);
        // Destroyed directly while parked, which leaves a dead entry in the pool that the next
        // request has to pass over.
        SceneObject.DestroyImmediate(a);

        var next = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id)!;
        Assert.NotSame(a, next);
        Assert.True(next.IsAlive);
        // The dead copy still counts as allocated: one destroyed plus one new makes 2. Its parked
        // entry was used up by the search, so nothing is available.
        Assert.Equal(2, ObjectPoolManager.GetAllocatedCount(template));
        Assert.Equal(0, ObjectPoolManager.GetAvailableCount(template));
    }

    [Theory]
    [InlineData(true)] // at once
    [InlineData(false)] // at the end of the frame, as a scene change does
    public void ACopyDestroyedWhileHandedOutIsForgottenWhenItGoes(bool immediate)
    {
        var template = MakeTemplate("Spark");
        var copies = Enumerable.Range(0, 3).Select(_ => ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id)!).ToList();
        var parent = new SceneObject("Level");
        // Moved out from under the manager, so that this copy dies as part of its parent and not
        // by a call on the copy itself.
        copies[0].Transform.SetParent(parent.Transform, true);

        if (immediate) SceneObject.DestroyImmediate(copies[1]);
        else SceneObject.Destroy(copies[1]);
        SceneObject.Destroy(parent); // takes copies[0] with it
        // Destroy takes effect at the end of the frame, so the manager's table can only be checked
        // after one has run.
        Frames(1);

        // Both destroyed copies must have left the instance table, whichever way they went; only
        // the untouched third is still tracked.
        Assert.Equal([copies[2]], Manager.instanceToPool.Keys);
    }

    [Fact]
    public void AHandOutAfterANormalReturnSendsTheFirstFrameNotificationAgain()
    {
        var template = MakeTemplate("Spark");
        var a = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id)!;
        Frames(1);
        var probe = a.GetComponent<LifecycleProbe>()!;
        // A fresh copy gets its start call from the normal frame loop, which is why a frame has to
        // run before this check.
        Assert.Equal((1, 1), (probe.enables, probe.starts));

        ObjectPoolManager.DestroyPooled(a);
        // No frame runs after this request, so the second start must be sent during the hand-out
        // itself. The second enable comes from the copy being activated again.
        ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id);
        Assert.Equal((2, 2, 1), (probe.enables, probe.starts, probe.disables));
    }

    [Fact]
    public void SpeedPoolParksTheCopyActiveOnTheDisabledLayerAndTheNextHandOutRestoresIt()
    {
        var template = MakeTemplate("Glow", layer: 0);
        var a = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id)!;
        var child = new SceneObject("Child");
        // Added after the copy was made, so the layer change has to follow the hierarchy as it is
        // at the time of the return.
        child.Transform.SetParent(a.Transform, false);
        Frames(1);
        var probe = a.GetComponent<LifecycleProbe>()!;

        ObjectPoolManager.SpeedPool(a);
        Assert.True(a.ActiveSelf);
        Assert.Equal(LayerManager.DisabledLayer, a.Layer);
        Assert.Equal(LayerManager.DisabledLayer, child.Layer);
        // The object never went inactive, so this disable is a notification sent by the pool and
        // not the result of a deactivation.
        Assert.Equal(1, probe.disables);

        var again = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id);
        Assert.Same(a, again);
        Assert.Equal(0, a.Layer);
        Assert.Equal(0, child.Layer);
        // Notified, not re-activated: one real enable plus the notification, and the re-arm.
        Assert.Equal((2, 2, 1), (probe.enables, probe.starts, probe.disables));
    }

    [Fact]
    public void HandingBackAnObjectNoPoolMadeDetachesAndDeactivatesIt_ASecondReturnOfAParkedCopyOnlyWarns()
    {
        var parent = new SceneObject("Parent");
        var stray = new SceneObject("Stray");
        stray.Transform.SetParent(parent.Transform, false);
        // With no pool to go to, the object is only taken off its parent and switched off. It
        // stays alive, so its owner can still use or destroy it.
        ObjectPoolManager.DestroyPooled(stray);
        Assert.Null(stray.Transform.Parent);
        Assert.False(stray.ActiveSelf);
        Assert.True(stray.IsAlive);

        var template = MakeTemplate("Spark");
        var a = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id)!;
        ObjectPoolManager.DestroyPooled(a);
        ObjectPoolManager.DestroyPooled(a);
        Assert.True(LoggedWarning("Object already pooled! " + a.Name + "."));
        // The count stays at 1 after the second return. A copy parked twice could be handed out to
        // two users at the same time.
        Assert.Equal(1, ObjectPoolManager.GetAvailableCount(template));
    }

    [Theory]
    [InlineData(false, 1.0, 0.5, 30)] // 0.5 s of scaled time at full speed
    [InlineData(false, 0.5, 0.5, 60)] // half speed takes twice the frames
    [InlineData(true, 0.5, 0.5, 30)] // real time ignores the time scale
    public void ADelayedHandBackWaitsForTheRightClock(bool realtime, double timeScale, float delay, int framesAt60)
    {
        // Frames advances 60 to the second, so each frame takes 1/60 s of real time off the delay,
        // or 1/120 s of scaled time at half speed. That gives 0.5 s in 30 and 60 frames.
        Time.TimeScale = timeScale;
        var template = MakeTemplate("Spark");
        var a = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id)!;
        ObjectPoolManager.DestroyPooled(a, delay, realtime);
        // The routine checks before it subtracts, so the frame after the time has run out hands it back.
        Frames(framesAt60);
        // The delay has just been used up here and the copy is still out; the return falls within
        // the next two frames.
        Assert.True(a.ActiveSelf);
        Frames(2);
        Assert.False(a.ActiveSelf);
        Assert.Equal(1, ObjectPoolManager.GetAvailableCount(template));
    }

    [Fact]
    public void WithPoolingOffEveryRequestCopiesAndEveryReturnDestroys()
    {
        ObjectPoolManager.enablePooling = false;
        var template = MakeTemplate("Spark");
        var a = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id)!;
        ObjectPoolManager.DestroyPooled(a);
        Frames(1);
        Assert.False(a.IsAlive);
        var b = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id)!;
        Assert.NotSame(a, b);
        // Copies made with pooling off are never entered in a pool, so the count for the template
        // stays at zero.
        Assert.Equal(0, ObjectPoolManager.GetAllocatedCount(template));
    }

    [Fact]
    public void WithoutNewPoolsAtRunTimeAnUnpooledTemplateGetsAPlainCopyAndAWarning()
    {
        ObjectPoolManager.createNewPoolsAtRunTime = false;
        ObjectPoolManager.warnOnNoPool = true;
        var template = MakeTemplate("Loose");
        var a = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id)!;
        // A plain copy is not placed under the manager as pooled ones are, so having no parent
        // shows that no pool was involved.
        Assert.Null(a.Transform.Parent);
        Assert.True(LoggedWarning("ObjectPoolManagerInternalCreate(): Creating non pooled object. template: Loose"));
    }

    [Fact]
    public void ChildPlacementKeepsOrResetsTheLocalPose()
    {
        var template = MakeTemplate("Badge");
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(3, 0, 0);
        // The scale of 2 tells the two modes apart, since a copy that keeps its world size needs a
        // local scale other than 1.
        parent.Transform.LocalScale = new Vector3(2);

        var kept = ObjectPoolManager.InstantiatePooledChild(template, parent.Transform, false)!;
        Assert.Equal(parent.Transform, kept.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), kept.Transform.Position) < 1e-5f);
        // 2 from the parent times 0.5 here gives a world scale of 1, so the copy keeps its size
        // while standing at the parent's position.
        Assert.True(Vector3.Distance(new Vector3(0.5f), kept.Transform.LocalScale) < 1e-5f);

        var reset = ObjectPoolManager.InstantiatePooledChild<LifecycleProbe>(template, parent.Transform, true)!;
        // In reset mode the local scale is 1, so this copy takes on the parent's scale and appears
        // at twice the size.
        Assert.Equal(Vector3.One, reset.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, reset.Transform.LocalPosition);

        var plain = ObjectPoolManager.InstantiateChild(template, parent.Transform, true);
        Assert.Equal(parent.Transform, plain.Transform.Parent);
        Assert.Equal(2, ObjectPoolManager.GetAllocatedCount(template)); // the plain copy is not counted
    }

    [Fact]
    public void PreAllocationParksCopiesUpToTheCountAndLevelEndCleansThemUp()
    {
        var template = MakeTemplate("Spark");
        ObjectPoolManager.PreAllocatePool(template, 3, cleanUpOnLevelEnd: true);
        Assert.Equal(3, ObjectPoolManager.GetAvailableCount(template));
        Assert.Equal(3, ObjectPoolManager.GetAllocatedCount(template));
        // The count is a total to reach and not a number to add: 3 copies already exist, so asking
        // for 2 makes none.
        ObjectPoolManager.PreAllocatePool(template, 2, true);
        Assert.Equal(3, ObjectPoolManager.GetAllocatedCount(template));
        var parked = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id)!;
        Assert.Equal(2, ObjectPoolManager.GetAvailableCount(template));

        ObjectPoolManager.EndOfLevelAutoPool();
        Frames(1);
        Assert.Equal(0, ObjectPoolManager.GetAvailableCount(template));
        Assert.Equal(0, ObjectPoolManager.GetAllocatedCount(template));
        // The handed-out copy was reclaimed first, then destroyed with the rest.
        Assert.False(parked.IsAlive);
    }

    [Fact]
    public void LevelEndReclaimsHandedOutCopiesThatTakePartAndNotifiesThem()
    {
        var template = MakeTemplate("Spark");
        var keeper = MakeTemplate("Keeper");
        var a = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id)!;
        var k = ObjectPoolManager.InstantiatePooled(keeper, Vector3.Zero, Id)!;
        // Takes only the keeper's pool out of the level-end sweep. The pool exists by now because
        // the request above created it.
        Manager.templateToPool[keeper].reclaimOnPoolDisable = false;
        // Switched off by its user but never returned, so it still counts as handed out. Level end
        // must reclaim it and notify it even though it is inactive.
        a.SetActive(false);

        ObjectPoolManager.EndOfLevelAutoPool();
        Assert.Equal(1, a.GetComponent<LifecycleProbe>()!.endOfLevel);
        Assert.False(a.ActiveSelf);
        Assert.Equal(1, ObjectPoolManager.GetAvailableCount(template));
        Assert.Equal(0, k.GetComponent<LifecycleProbe>()!.endOfLevel);
        Assert.True(k.ActiveSelf);
    }

    [Fact]
    public void WithoutAManagerRequestsFailLoudlyAndReturnsDestroy()
    {
        // Removed at once, so the static calls below find no manager. Requests then log an error
        // and give null or zero, while returns fall back to destroying the object.
        SceneObject.DestroyImmediate(Manager.SceneObject);
        var template = MakeTemplate("Spark");
        Assert.Null(ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id));
        Assert.True(LoggedError("ObjectPoolManager.Instantiate(): Could not create instance because ObjectPoolManager is null."));
        Assert.Equal(0, ObjectPoolManager.GetAvailableCount(template));
        Assert.True(LoggedError("ObjectPoolManager.GetAvailableCount(): Could not get available count because ObjectPoolManager is null."));

        var now = new SceneObject("Now");
        ObjectPoolManager.DestroyPooled(now);
        Frames(1);
        Assert.False(now.IsAlive);
    }

    [Fact]
    public void ADelayedReturnWithoutAManagerStillDestroysTheObjectAfterTheDelay()
    {
        SceneObject.DestroyImmediate(Manager.SceneObject);
        var obj = new SceneObject("Orphan");
        ObjectPoolManager.DestroyPooled(obj, 0.5f, false);
        // The 0.5 s delay is 30 frames, so the object is alive after 20 and gone after 40.
        Frames(20);
        Assert.True(obj.IsAlive);
        Frames(20);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void ADestroyedTemplateIsReportedInsteadOfThrowing()
    {
        var template = MakeTemplate("Gone");
        // This request builds the pool while the template is alive, so the next one meets an
        // existing pool whose template has died.
        ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id);
        SceneObject.DestroyImmediate(template);
        Assert.Null(ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Id));
        Assert.True(LoggedError("template is missing or destroyed"));
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstStays()
    {
        var second = new SceneObject("Pools2");
        // The duplicate destroys its own scene object during AddComponent; the check below passes
        // without a frame being run.
        second.AddComponent<ObjectPoolManager>();
        Assert.False(second.IsAlive);
        Assert.Same(Manager, ObjectPoolManager.instance);
    }
}
