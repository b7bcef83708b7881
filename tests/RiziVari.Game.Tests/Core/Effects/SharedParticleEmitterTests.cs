/*
 * Covers the emitter component that borrows a shared particle copy to emit at its own pose.
 * MakeEmitter configures the component while its object is inactive and then activates it, so the
 * enable trigger fires with the test's settings in place. The tests inspect the particles left in
 * the shared copy for layout, scaling, batch points and the enable, start and interval triggers.
 * Several also check that the copy ends up parked at x = -1000 with its own settings back, because
 * other emitters of the same template use it too.
 */
using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Effects;
using RiziVari.Game.Core.Helpers;

namespace RiziVari.Game.Tests.Core.Effects;

public class SharedParticleEmitterTests : EffectTest
{
    private SharedParticleEmitter MakeEmitter(ParticleSystem template, Vector3 position, Quaternion rotation, Action<SharedParticleEmitter> setUp)
    {
        var obj = new SceneObject("Emitter");
        // On an active object, adding the component would enable it at once, before the template
        // and the test's settings are assigned.
        obj.SetActive(false);
        obj.Transform.SetPositionAndRotation(position, rotation);
        var e = obj.AddComponent<SharedParticleEmitter>();
        e.particleSystemTemplate = template;
        setUp(e);
        // Activation enables the emitter, so by default the first burst has already happened when
        // this method returns.
        obj.SetActive(true);
        return e;
    }

    [Fact]
    public void ARingOfFourStartsStraightUpInTheEmittersFrameAndFliesOutwards()
    {
        var t = MakeParticleTemplate("Ring", new ParticleValue(1), radius: 2);
        t.StartSpeed = new ParticleValue(3);
        StartShared();
        // Turned 90 degrees about z: the emitter's up is the world's -x.
        var turn = QuaternionUtil.AngleAxis(90, Vector3.UnitZ);
        var at = new Vector3(10, 0, 0);
        var e = MakeEmitter(t, at, turn, e =>
        {
            e.uniformCircularDistribution = true;
            // Equal bounds fix the count at four, in place of the template's own burst of one.
            e.burst = new MinMaxValue(4, 4);
        });
        var copy = e.ParticleSystemInstance!;
        var particles = copy.LiveParticles.ToArray();
        Assert.Equal(4, particles.Length);
        var up = Vector3.Transform(Vector3.UnitY, turn);
        // Up is (-1, 0, 0) after the turn, so the first particle belongs at (10, 0, 0) + 2 * (-1,
        // 0, 0) = (8, 0, 0).
        Near(at + up * 2, particles[0].Position);
        for (var i = 0; i < 4; i++)
        {
            var offset = particles[i].Position - at;
            Assert.Equal(2f, offset.Length(), 3);
            // Velocity points along the particle's offset from the centre, at the template's speed
            // of 3.
            Near(Vector3.Normalize(offset) * 3, particles[i].Velocity);
            if (i > 0)
            {
                var previous = Vector3.Normalize(particles[i - 1].Position - at);
                Assert.Equal(0f, Vector3.Dot(previous, Vector3.Normalize(offset)), 3); // 90 degrees apart
            }
        }
        Assert.Equal(3f, copy.StartSpeed.Constant); // settings restored
        Near(new Vector3(-1000, 0, 0), copy.Transform.Position);
    }

    [Fact]
    public void AScaledEmissionScalesSizeAndSpeedOnlyForThatBurst()
    {
        var t = MakeParticleTemplate("Puff", new ParticleValue(1), radius: 1);
        t.StartSpeed = new ParticleValue(2);
        t.StartSize = new ParticleValue(0.5f);
        StartShared();
        var e = MakeEmitter(t, Vector3.Zero, Quaternion.Identity, e =>
        {
            e.uniformCircularDistribution = true;
            e.burst = new MinMaxValue(1, 1);
            e.particleSystemScale = 3;
        });
        var p = e.ParticleSystemInstance!.LiveParticles[0];
        // The scale of 3 multiplies each template value: size 0.5 becomes 1.5, speed 2 becomes 6
        // and ring radius 1 becomes 3.
        Assert.Equal(1.5f, p.StartSize, 4);
        Assert.Equal(6f, p.Velocity.Length(), 3);
        Assert.Equal(3f, p.Position.Length(), 3);
        // The scale must not stay on the shared copy, or the next burst from any emitter would
        // inherit it.
        Assert.Equal(0.5f, e.ParticleSystemInstance.StartSize.Constant);
        Assert.Equal(Vector3.One, e.ParticleSystemInstance.Transform.LocalScale);
    }

    [Fact]
    public void BatchPointsEachGetABurstAtTheirOffset()
    {
        var t = MakeParticleTemplate("Confetti", new ParticleValue(1));
        StartShared();
        var a = new SceneObject("A");
        // The point has no parent, so its local position is used as an offset from the emitter:
        // (5, 0, 0) + (0, 2, 0) = (5, 2, 0).
        a.Transform.LocalPosition = new Vector3(0, 2, 0);
        var b = new SceneObject("B");
        b.Transform.LocalPosition = new Vector3(0, 0, 4);
        var at = new Vector3(5, 0, 0);
        var e = MakeEmitter(t, at, Quaternion.Identity, e =>
        {
            e.burst = new MinMaxValue(3, 3);
            e.batchEmitPoints = [a.Transform, b.Transform];
        });
        var positions = Positions(e.ParticleSystemInstance!);
        // Two points of three particles each make six, which leaves none for the emitter's own
        // position.
        Assert.Equal(6, positions.Length);
        Assert.Equal(3, positions.Count(p => Vector3.Distance(p, at + new Vector3(0, 2, 0)) < 1e-3f));
        Assert.Equal(3, positions.Count(p => Vector3.Distance(p, at + new Vector3(0, 0, 4)) < 1e-3f));
    }

    [Fact]
    public void AnEmptyBurstNeverMovesTheSharedCopy()
    {
        var t = MakeParticleTemplate("Dust", new ParticleValue(1));
        StartShared();
        var copy = SharedCopyOf(t);
        var e = MakeEmitter(t, new Vector3(3, 3, 3), Quaternion.Identity, e => e.burst = new MinMaxValue(0, 0));
        // Activation already had its chance to emit; this covers the direct call as well.
        e.Emit();
        Assert.Equal(0, copy.ParticleCount);
        Near(new Vector3(-1000, 0, 0), copy.Transform.Position);
    }

    [Fact]
    public void AnEmitterParkedOnTheDisabledLayerDoesNotEmitWhenEnabled()
    {
        var t = MakeParticleTemplate("Dust", new ParticleValue(1));
        StartShared();
        // The set-up action runs before activation, so the layer is in place when the enable
        // trigger is evaluated.
        var e = MakeEmitter(t, Vector3.Zero, Quaternion.Identity, e => e.SceneObject.Layer = LayerManager.DisabledLayer);
        Assert.Equal(0, e.ParticleSystemInstance!.ParticleCount);
        e.SceneObject.Layer = 0;
        // Changing the layer does not emit by itself; switching the component off and on raises
        // the enable trigger again.
        e.Enabled = false;
        e.Enabled = true;
        Assert.Equal(1, e.ParticleSystemInstance.ParticleCount);
    }

    [Fact]
    public void OnStartEmitsOnceOnTheFirstFrameOnlyWhenEnableDoesNot()
    {
        var t = MakeParticleTemplate("Dust", new ParticleValue(1));
        StartShared();
        // The start trigger is left at its default, and the single particle after one frame
        // depends on that default being on.
        var e = MakeEmitter(t, Vector3.Zero, Quaternion.Identity, e => e.emitOnEnable = false);
        Assert.Equal(0, e.ParticleSystemInstance!.ParticleCount);
        Frames(1);
        Assert.Equal(1, e.ParticleSystemInstance.ParticleCount);
    }

    [Fact]
    public void IntervalEmissionRepeatsOnGameTime()
    {
        var t = MakeParticleTemplate("Drip", new ParticleValue(1));
        // Outlives the whole run, so no particle expires and the count equals the number of
        // emissions.
        t.StartLifetime = new ParticleValue(100);
        StartShared();
        var e = MakeEmitter(t, Vector3.Zero, Quaternion.Identity, e =>
        {
            e.emitOnEnable = false;
            e.emitOnStart = false;
            e.emitOnUpdate = true;
            e.emissionInterval = 0.5f;
        });
        // 121 frames of 1/60 s come to about 2.02 s, which holds four intervals of 0.5 s. The
        // accepted range of 3 to 4 leaves room for when the first interval starts and for
        // rounding.
        Frames(60 * 2 + 1);
        Assert.InRange(e.ParticleSystemInstance!.ParticleCount, 3, 4);
    }

    [Fact]
    public void WithoutATemplateTheEmitterReportsItAndNeverEmits()
    {
        var obj = new SceneObject("Lonely");
        // Added to an active object on purpose, so it comes alive with no template assigned.
        var e = obj.AddComponent<SharedParticleEmitter>();
        e.Emit();
        Assert.True(LoggedError("No particle system template set"));
        Assert.Null(e.ParticleSystemInstance);
    }
}
