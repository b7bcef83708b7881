/*
 * Exercises pooled effects that follow a parent transform, using the real pool manager and frame
 * loop. The constructor builds the pool, a recyclable template under an inactive holder, and an
 * active parent. Spawn takes a copy of that template, sets its sharing rule and attaches it to the
 * parent. The tests then move or deactivate the parent, advance frames where following needs them,
 * and read back the copy's pose, the pool's available count and the static list of live effects.
 */
using System.Numerics;
using RiziVari.Game.Core.Effects;
using RiziVari.Game.Core.Pools;

namespace RiziVari.Game.Tests.Core.Effects;

public class AttachedEffectTests : GameTest
{
    private readonly SceneObject template;
    private readonly SceneObject parent;

    public AttachedEffectTests()
    {
        new SceneObject("Pools").AddComponent<ObjectPoolManager>();
        var holder = new SceneObject("Templates");
        // Deactivated before the template is parented below it, so the template is not active in
        // the scene when its components are added.
        holder.SetActive(false);
        template = new SceneObject("Glow");
        template.Transform.SetParent(holder.Transform, false);
        var r = template.AddComponent<RecycleObject>();
        r.onEmitterLifetime = false;
        r.onTimeout = true;
        // Far longer than the one or two frames run here, so a copy that goes inactive did so for
        // the reason under test and not by timing out.
        r.timeout = 30;
        template.AddComponent<AttachedEffect>();
        parent = new SceneObject("Ball");
    }

    private AttachedEffect Spawn(Vector3 at, bool allowMultiple = false)
    {
        var e = ObjectPoolManager.InstantiatePooled(template, at, Quaternion.Identity)!.GetComponent<AttachedEffect>()!;
        // Set ahead of Attach so the rule is already in force when the new effect meets one that
        // is on the parent.
        e.allowMultipleInstances = allowMultiple;
        e.Attach(parent.Transform);
        return e;
    }

    [Fact]
    public void AnEffectKeepsItsOffsetInTheParentsFrameAsTheParentTurns()
    {
        var e = Spawn(new Vector3(1, 0, 0));
        parent.Transform.Rotation = QuaternionUtil.Euler(0, 90, 0);
        Frames(1);
        var right = parent.Transform.Right;
        // The parent is at the origin, so the offset (1, 0, 0) means one unit along its right.
        // Comparing with the turned Right vector avoids spelling out the sign of the rotated axis.
        Assert.True(Vector3.Distance(parent.Transform.Position + right, e.Transform.Position) < 1e-4f);
        Assert.True(QuaternionUtil.Angle(parent.Transform.Rotation, e.Transform.Rotation) < 0.01f);

        parent.Transform.Position = new Vector3(0, 0, 7);
        Frames(1);
        // The parent has moved but not turned since the last check, so the stored right vector
        // still gives the offset.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 7) + right, e.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void DeactivatingTheParentHandsTheEffectBackOnTheNextFrame()
    {
        var e = Spawn(Vector3.Zero);
        Frames(1);
        parent.SetActive(false);
        Frames(1);
        Assert.False(e.SceneObject.ActiveSelf);
        // Only one copy was ever taken, so a count of one means that copy is back in the pool.
        Assert.Equal(1, ObjectPoolManager.GetAvailableCount(template));
        Assert.Empty(AttachedEffect.LiveEffects);
    }

    [Fact]
    public void ANewEffectOnTheSameParentReplacesTheOldOneAndFollowsTheParent()
    {
        var first = Spawn(Vector3.Zero);
        var second = Spawn(new Vector3(0, 1, 0));
        // No frame has run yet: the replacement happens within the second Attach.
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(second.IsAttached);

        parent.Transform.Position = new Vector3(5, 0, 0);
        Frames(1);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), second.Transform.Position) < 1e-4f);
        Assert.Single(AttachedEffect.LiveEffects);
    }

    [Fact]
    public void WithMultipleInstancesAllowedBothFollow()
    {
        var a = Spawn(new Vector3(1, 0, 0), allowMultiple: true);
        var b = Spawn(new Vector3(-1, 0, 0), allowMultiple: true);
        parent.Transform.Position = new Vector3(0, 0, 2);
        Frames(1);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 2), a.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 2), b.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void TheListOfLiveEffectsDoesNotGrowWithReuse()
    {
        for (var i = 0; i < 50; i++)
        {
            var e = Spawn(Vector3.Zero);
            e.Recycle();
        }
        Assert.Empty(AttachedEffect.LiveEffects);
        // Neither copy is recycled by hand here; the second displaces the first, which leaves one
        // entry.
        Spawn(Vector3.Zero);
        Spawn(Vector3.Zero);
        Assert.Single(AttachedEffect.LiveEffects);
    }

    [Fact]
    public void AttachingToNothingIsReported()
    {
        // Spawn is bypassed because it attaches to the shared parent.
        var e = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Quaternion.Identity)!.GetComponent<AttachedEffect>()!;
        e.Attach(null);
        Assert.True(LoggedError("attachParent transform to attach to is null"));
        Assert.False(e.IsAttached);
    }

    [Fact]
    public void TheEndOfLevelReclaimHandsAttachedEffectsBack()
    {
        var e = Spawn(Vector3.Zero);
        ObjectPoolManager.EndOfLevelAutoPool();
        Assert.False(e.SceneObject.ActiveSelf);
        Assert.Equal(1, ObjectPoolManager.GetAvailableCount(template));
    }
}
