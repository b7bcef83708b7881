/*
 * Keeps one live copy of each particle template and lets callers emit from it instead of
 * instantiating effects. Awake claims the single instance, parks it and builds the copies;
 * GetSharedParticleEffects then finds a copy's systems by template object. EmitSharedParticles
 * moves each system to the requested place, emits its first burst and returns it to its parked
 * pose. This works only because the copies simulate in world space, so particles already emitted
 * stay behind when their system moves back.
 */
using System.Numerics;

namespace RiziVari.Game.Core.Effects;

/// <summary>
/// One shared copy of every particle template of the "SharedParticles" folder, parked far away;
/// bursts move a copy's systems into place, emit in world space and move them back.
/// </summary>
public sealed class SharedParticleManager : Behaviour
{
    public const string TemplateResourcesPath = "SharedParticles";
    /// <summary>
    /// Read it through GetInstance, which treats a destroyed manager as absent.
    /// </summary>
    private static SharedParticleManager? instance;

    /// <summary>Where the templates of a folder come from; content templates under templates/FOLDER/ unless set (tests).</summary>
    internal static Func<string, IReadOnlyList<SceneObject>>? templateSource;

    /// <summary>
    /// Keyed by the template object itself, not by its name or its copy; the value holds the
    /// systems found in that copy, inactive ones included.
    /// </summary>
    [NonSerialized]
    public readonly Dictionary<SceneObject, List<ParticleSystem>> particleMap = new();
    [NonSerialized]
    public readonly List<ParticleSystem> particleSystems = new();
    [NonSerialized]
    public bool instantiated;
    [NonSerialized]
    public Vector3 lastGlobalMovement;
    [NonSerialized]
    public readonly List<ParticleSystem> emitList = new(40);

    /// <summary>
    /// Statics outlive a scene, so the engine's reset clears them; otherwise a stale manager or
    /// template source would carry over.
    /// </summary>
    static SharedParticleManager() => Engine.ResetHooks += () =>
    {
        instance = null;
        templateSource = null;
    };

    public static SharedParticleManager? GetInstance() => instance.Exists() ? instance : null;

    public static bool InstanceExists() => GetInstance() is not null;

    protected override void Awake()
    {
        var live = GetInstance();
        // The first live manager wins; a later one removes its own object before building any
        // copies.
        if (live is not null && live != this)
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
        // Set before the copies are made: with no rotation and unit scale here, a copy's local
        // rotation and scale equal its world ones.
        Transform.Position = new Vector3(-1000, 0, 0);
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        InstantiateParticleSystems(TemplateResourcesPath);
    }

    public void InstantiateParticleSystems(string resourcesFolder)
    {
        if (instantiated) return;
        // Set before loading, so the work runs once even if nothing is found. Later calls return
        // at once, whatever folder they name.
        instantiated = true;
        var seen = new HashSet<SceneObject>();
        foreach (var template in LoadTemplates(resourcesFolder))
        {
            // A template listed twice gets one copy.
            if (template is null || !seen.Add(template)) continue;
            var copy = SceneObject.Instantiate(template, Transform.Position, Transform.Rotation);
            copy.Transform.SetParent(Transform, true);
            copy.Transform.LocalPosition = Vector3.Zero;
            // World rotation and scale are taken from the template, so a template that sits under
            // a parent keeps its full size and turn.
            copy.Transform.LocalRotation = template.Transform.Rotation;
            copy.Transform.LocalScale = template.Transform.LossyScale;
            var systems = copy.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
            // A template without systems is not registered, so looking it up later logs an error.
            if (systems.Length == 0) continue;
            if (!particleMap.ContainsKey(template))
            {
                particleSystems.AddRange(systems);
                particleMap[template] = new List<ParticleSystem>(systems);
            }
            foreach (var s in systems)
            {
                s.PlayOnAwake = false;
                s.SimulationSpace = ParticleSimulationSpace.World;
            }
        }
    }

    private static IReadOnlyList<SceneObject> LoadTemplates(string folder)
    {
        if (templateSource is not null) return templateSource(folder);
        var dir = Path.Combine(ContentDatabase.Root, "templates", folder);
        var list = new List<SceneObject>();
        if (!Directory.Exists(dir)) return list;
        // Ordinal sorting keeps the load order independent of the file system and the culture.
        foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            try
            {
                list.Add(ContentDatabase.LoadTemplate(folder + "/" + Path.GetFileNameWithoutExtension(file)));
            }
            catch (ContentException e)
            {
                // One bad template is logged and skipped; the rest still load.
                Log.Error("SharedParticleManager: " + e.Message);
            }
        }
        return list;
    }

    public static List<ParticleSystem>? GetSharedParticleEffects(SceneObject? template)
    {
        var manager = GetInstance();
        if (manager is null)
        {
            Log.Error("SharedParticleManager.GetSharedEffect() sharedParticlesInstance does not exist");
            return null;
        }
        if (template is null)
        {
            Log.Error("SharedParticles.GetSharedEffect() Template is null");
            return null;
        }
        // Does nothing once Awake has built the copies.
        manager.InstantiateParticleSystems(TemplateResourcesPath);
        // Hands out the stored list itself, so callers must not change it.
        if (manager.particleMap.TryGetValue(template, out var list)) return list;
        Log.Error("SharedParticles.GetSharedEffect() shared particle effect does not exist: " + template.Name);
        return null;
    }

    /// <summary>The template a system belongs to: its own object or the nearest parent that has a shared copy.</summary>
    internal static SceneObject TemplateOf(ParticleSystem system)
    {
        // Walks up from the system's own object: a system two levels below a registered template
        // yields that template. If none matches, its own object is returned, and the lookup that
        // follows reports it as missing.
        var manager = GetInstance();
        if (manager is not null)
            for (var t = system.Transform; t is not null; t = t.Parent)
                if (manager.particleMap.ContainsKey(t.SceneObject)) return t.SceneObject;
        return system.SceneObject;
    }

    public static void EmitSharedParticles(SceneObject? template, Vector3 position, Quaternion rotation)
    {
        var list = GetSharedParticleEffects(template);
        if (list is null || list.Count == 0) return;
        foreach (var system in list)
        {
            var t = system.Transform;
            var lp = t.LocalPosition;
            var lr = t.LocalRotation;
            // The system's parked local position serves as an unrotated offset: spawning at (10,
            // 0, 0) with local (0, 1, 0) emits at (10, 1, 0).
            t.Position = position + lp;
            t.Rotation = rotation * lr;
            system.Emit(BurstCount(system));
            // Restored before the next system is handled; otherwise the offset would build up with
            // each spawn.
            t.LocalPosition = lp;
            t.LocalRotation = lr;
        }
    }

    /// <summary>The first burst's count; a system without bursts emits nothing rather than failing.</summary>
    internal static int BurstCount(ParticleSystem system)
    {
        // Later bursts are ignored, and fractions are cut off: a constant of 4.8 emits 4.
        if (system.Bursts is not { Count: > 0 } || system.Bursts[0] is not { } first) return 0;
        var count = first.Count;
        return count.Mode == ParticleValueMode.TwoConstants
            ? GameRandom.Range((int)count.ConstantMin, (int)count.ConstantMax)
            : (int)count.Constant;
    }

    public static void ClearParticles()
    {
        var manager = GetInstance();
        if (manager is null) return;
        foreach (var s in manager.particleSystems)
        {
            // A system may have been destroyed since it was listed.
            if (!s.Exists()) continue;
            foreach (var child in s.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            {
                child.Stop();
                child.Clear();
            }
        }
    }

    public void DidEmit(ParticleSystem system) => emitList.Add(system);
}
