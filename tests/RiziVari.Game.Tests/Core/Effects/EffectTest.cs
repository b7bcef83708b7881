/*
 * Gives derived tests code-built particle templates and a shared particle manager that reads them.
 * The constructor points the manager's static template source at the Templates list; a test then
 * fills the list with MakeParticleTemplate and calls StartShared afterwards. SharedCopyOf and
 * Positions look at the result.
 */
using System.Numerics;
using RiziVari.Game.Core.Effects;

namespace RiziVari.Game.Tests.Core.Effects;

/// <summary>Particle templates made in code and handed to the shared particle manager as its resources folder.</summary>
public abstract class EffectTest : GameTest
{
    protected readonly List<SceneObject> Templates = new();
    private readonly SceneObject holder;
    protected SharedParticleManager Shared = null!;

    protected EffectTest()
    {
        holder = new SceneObject("Templates");
        holder.SetActive(false);
        // Returns the live list, so templates added after this line are seen when the manager
        // asks. Other folder names get an empty list.
        SharedParticleManager.templateSource = folder => folder == "SharedParticles" ? Templates : [];
    }

    protected ParticleSystem MakeParticleTemplate(string name, ParticleValue? burst, float radius = 0)
    {
        var t = new SceneObject(name);
        t.Transform.SetParent(holder.Transform, false);
        var ps = t.AddComponent<ParticleSystem>();
        ps.Shape.Radius = radius;
        ps.StartLifetime = new ParticleValue(2);
        ps.StartSpeed = new ParticleValue(0);
        // With no continuous rate, particles come only from bursts, which keeps counts exact.
        ps.RateOverTime = 0;
        if (burst is { } b) ps.Bursts.Add(new ParticleBurst(0, b));
        Templates.Add(t);
        return ps;
    }

    protected void StartShared() => Shared = new SceneObject("Shared").AddComponent<SharedParticleManager>();

    /// <summary>
    /// Needs StartShared first: without a manager the lookup returns null and this indexing would
    /// throw.
    /// </summary>
    protected ParticleSystem SharedCopyOf(ParticleSystem template) =>
        SharedParticleManager.GetSharedParticleEffects(template.SceneObject)![0];

    protected static Vector3[] Positions(ParticleSystem ps) => ps.LiveParticles.ToArray().Select(p => p.Position).ToArray();

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
