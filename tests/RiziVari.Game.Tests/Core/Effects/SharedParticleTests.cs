/*
 * Covers the manager that keeps one shared copy of each particle template and serves all bursts of
 * that template from it. The copy is parked at a rest position, moved to the requested place for a
 * burst, and put back within the same call, while its particles live in world space and stay
 * behind. Callers pass the template's scene object to static methods, which find the copy through
 * the running manager. Templates are therefore made before StartShared, and the lookup test also
 * covers the state with no manager.
 */
using System.Numerics;
using RiziVari.Game.Core.Effects;

namespace RiziVari.Game.Tests.Core.Effects;

public class SharedParticleTests : EffectTest
{
    /// <summary>
    /// Lies far from the places the tests emit at, so a particle born or dragged there stands out.
    /// </summary>
    private static readonly Vector3 Rest = new(-1000, 0, 0);

    [Fact]
    public void EachTemplateGetsOneParkedWorldSpaceCopyThatDoesNotPlayByItself()
    {
        var t = MakeParticleTemplate("Dust", new ParticleValue(3));
        // Set on the template to show that the copy does not take over automatic playing.
        t.PlayOnAwake = true;
        StartShared();
        // Gives a copy that did play by itself time to emit its burst of three, which the zero
        // count would reveal.
        Frames(2);
        var copy = SharedCopyOf(t);
        Assert.NotSame(t, copy);
        Assert.Equal(ParticleSimulationSpace.World, copy.SimulationSpace);
        Assert.False(copy.IsPlaying);
        Assert.Equal(0, copy.ParticleCount);
        Near(Rest, copy.Transform.Position);
        Assert.Equal(Shared.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void TwoBurstsInOneFrameLeaveParticlesAtBothPlacesAndTheCopyBackAtRest()
    {
        var t = MakeParticleTemplate("Dust", new ParticleValue(3));
        StartShared();
        SharedParticleManager.EmitSharedParticles(t.SceneObject, new Vector3(1, 0, 0), Quaternion.Identity);
        // Emitted without a frame in between, so the copy has to travel twice in one frame without
        // pulling the first burst along.
        SharedParticleManager.EmitSharedParticles(t.SceneObject, new Vector3(0, 0, 5), Quaternion.Identity);
        var copy = SharedCopyOf(t);
        var positions = Positions(copy);
        Assert.Equal(6, positions.Length);
        Assert.Equal(3, positions.Count(p => Vector3.Distance(p, new Vector3(1, 0, 0)) < 1e-3f));
        Assert.Equal(3, positions.Count(p => Vector3.Distance(p, new Vector3(0, 0, 5)) < 1e-3f));
        Near(Rest, copy.Transform.Position);

        Frames(1);
        Assert.Equal(6, copy.ParticleCount); // world space: they stay where they were born
        // The limit of -10 separates the emission points, at x of 0 and 1, from the rest position
        // at -1000.
        Assert.All(Positions(copy), p => Assert.True(p.X > -10));
    }

    [Fact]
    public void ABurstOfTwoConstantsEmitsFromTheLowerUpToButNotTheUpper()
    {
        var t = MakeParticleTemplate("Sparks", new ParticleValue(2, 5));
        StartShared();
        var copy = SharedCopyOf(t);
        var seen = new HashSet<int>();
        // With even odds among three counts, 200 draws make missing one of them practically
        // impossible.
        for (var i = 0; i < 200; i++)
        {
            // Emptied each round so that the particle count is the size of this burst alone.
            copy.Clear();
            SharedParticleManager.EmitSharedParticles(t.SceneObject, Vector3.Zero, Quaternion.Identity);
            seen.Add(copy.ParticleCount);
        }
        // The upper constant is exclusive: a burst of (2, 5) gives 2, 3 or 4.
        Assert.Equal(new[] { 2, 3, 4 }, seen.OrderBy(x => x));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // content that leaves the list out
    public void ATemplateWithoutBurstsEmitsNothingInsteadOfFailing(bool nullList)
    {
        var t = MakeParticleTemplate("Quiet", null);
        // Changed before the manager starts, so the shared copy is made from a template whose list
        // is null.
        if (nullList) t.Bursts = null!;
        StartShared();
        SharedParticleManager.EmitSharedParticles(t.SceneObject, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0, SharedCopyOf(t).ParticleCount);
    }

    [Fact]
    public void LookupsReportAMissingManagerTemplateOrSharedCopy()
    {
        var t = MakeParticleTemplate("Dust", new ParticleValue(1));
        // No manager exists yet, so the lookup logs an error and returns null instead of throwing.
        Assert.Null(SharedParticleManager.GetSharedParticleEffects(t.SceneObject));
        Assert.True(LoggedError("SharedParticleManager.GetSharedEffect() sharedParticlesInstance does not exist"));
        StartShared();
        Assert.Null(SharedParticleManager.GetSharedParticleEffects(null));
        Assert.True(LoggedError("SharedParticles.GetSharedEffect() Template is null"));
        Assert.Null(SharedParticleManager.GetSharedParticleEffects(new SceneObject("Stranger")));
        Assert.True(LoggedError("SharedParticles.GetSharedEffect() shared particle effect does not exist: Stranger"));
    }

    [Fact]
    public void ClearingStopsAndEmptiesEverySharedSystem()
    {
        var t = MakeParticleTemplate("Dust", new ParticleValue(4));
        StartShared();
        SharedParticleManager.EmitSharedParticles(t.SceneObject, Vector3.Zero, Quaternion.Identity);
        SharedParticleManager.ClearParticles();
        Assert.Equal(0, SharedCopyOf(t).ParticleCount);
    }

    [Fact]
    public void ASecondManagerRemovesItself()
    {
        MakeParticleTemplate("Dust", new ParticleValue(1));
        StartShared();
        var second = new SceneObject("Shared2");
        second.AddComponent<SharedParticleManager>();
        // Checked without running a frame: the whole scene object is destroyed during
        // AddComponent, not just the extra component.
        Assert.False(second.IsAlive);
        Assert.Same(Shared, SharedParticleManager.GetInstance());
    }
}
