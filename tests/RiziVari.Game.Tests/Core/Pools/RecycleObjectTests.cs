/*
 * Checks RecycleObject, the component that hands its own object back after a delay. The delay is
 * the longest of the sources switched on: particle lifetime, audio clip and timeout. Pooled copies
 * are made from an effect template and watched across frames on both sides of the expected moment.
 * The last two tests use loose objects with pooled set to false, where recycling only deactivates.
 */
using System.Numerics;
using RiziVari.Game.Core.Pools;

namespace RiziVari.Game.Tests.Core.Pools;

public class RecycleObjectTests : PoolTest
{
    private SceneObject MakeEffectTemplate(float lifetime, float clipLength, bool onTimeout = false, float timeout = 0)
    {
        var t = MakeTemplate("Puff");
        var ps = t.AddComponent<ParticleSystem>();
        // The lifetime is a range, and its upper end is the one that must count: 2 gives particles
        // living 1 to 2 seconds and an expected delay of 2.
        ps.StartLifetime = new ParticleValue(lifetime * 0.5f, lifetime);
        ps.PlayOnAwake = false;
        var source = t.AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("puff", clipLength);
        var r = t.AddComponent<RecycleObject>();
        r.onTimeout = onTimeout;
        r.timeout = timeout;
        return t;
    }

    [Theory]
    [InlineData(2f, 1.5f, false, 0f, 2f)] // the longest particle wins over the clip
    [InlineData(1f, 1.5f, false, 0f, 1.5f)]
    [InlineData(1f, 1.5f, true, 3f, 3f)]
    [InlineData(1f, 1.5f, false, 3f, 1.5f)] // a timeout that is not switched on does not count
    public void TheDelayIsTheLongestOfLifetimeClipAndTimeout(float lifetime, float clip, bool onTimeout, float timeout, float expected)
    {
        var copy = ObjectPoolManager.InstantiatePooled(MakeEffectTemplate(lifetime, clip, onTimeout, timeout), Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal(expected, copy.GetComponent<RecycleObject>()!.GetDelay(), 4);
    }

    [Fact]
    public void ACopyHandsItselfBackAfterItsDelayAndStartsTheFullDelayAgainWhenReused()
    {
        var template = MakeEffectTemplate(2f, 1.5f);
        var copy = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Quaternion.Identity)!;
        // The 2 s delay is 120 frames. The copy is checked at frame 115, still active, and again
        // at 125, already returned.
        Frames(60 * 2 - 5);
        Assert.True(copy.ActiveSelf);
        Frames(10);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(1, ObjectPoolManager.GetAvailableCount(template));

        var again = ObjectPoolManager.InstantiatePooled(template, Vector3.Zero, Quaternion.Identity)!;
        Assert.Same(copy, again);
        var recycler = again.GetComponent<RecycleObject>()!;
        Assert.True(recycler.AutoRecycle);
        // The timer had run out on the first use, so the hand-out must set it back to the full
        // delay or the copy would vanish at once.
        Assert.Equal(2f, recycler.RecycleTimer, 4);
        Frames(60 * 2 - 5);
        Assert.True(again.ActiveSelf);
        Frames(10);
        Assert.False(again.ActiveSelf);
    }

    [Fact]
    public void ACustomRecyclerWaitsForItsCallAndANonPooledOneOnlyDeactivates()
    {
        var obj = new SceneObject("Banner");
        var r = obj.AddComponent<RecycleObject>();
        r.recycleWhen = RecycleObject.RecycleWhen.Custom;
        r.pooled = false;
        r.onEmitterLifetime = false;
        // In Custom mode two seconds go by without effect; the countdown begins only with
        // RecycleInSeconds, whose 0.25 s is 15 frames.
        Frames(120);
        Assert.True(obj.ActiveSelf);

        r.RecycleInSeconds(0.25f);
        Frames(20);
        Assert.False(obj.ActiveSelf);
        Assert.True(obj.IsAlive);
    }

    [Fact]
    public void ARealtimeRecyclerIgnoresTheTimeScale()
    {
        // Scaled time stands still, so only a real-time countdown can finish. Its 0.5 s is 30
        // frames, between the checks at 25 and 35.
        Time.TimeScale = 0;
        var obj = new SceneObject("Popup");
        var r = obj.AddComponent<RecycleObject>();
        r.onEmitterLifetime = false;
        r.onTimeout = true;
        r.timeout = 0.5f;
        r.realtime = true;
        r.pooled = false;
        // The settings above were made after the component was added, so the delay is worked out
        // from them here.
        r.CalculateDelay();
        Frames(25);
        Assert.True(obj.ActiveSelf);
        Frames(10);
        Assert.False(obj.ActiveSelf);
    }
}
