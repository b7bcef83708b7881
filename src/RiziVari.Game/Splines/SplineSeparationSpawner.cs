using System.Numerics;

namespace RiziVari.Game.Splines;

/// <summary>
/// Places copies of a template along a spline at a regular spacing, from the start while the spline's
/// t stays below 1 (one lap of a loop; no copy at the very end of an open spline).
/// </summary>
public sealed partial class SplineSeparationSpawner : Behaviour
{
    /// <summary>
    /// The most copies one spawner makes. A spacing far below the spline's length would otherwise fill
    /// memory (and a spacing lost in float rounding would never advance).
    /// </summary>
    public const int MaxCopies = 1000;

    public SpawnerParameters parameters = SpawnerParameters.Default;
    public bool clear;
    public bool regenerate;
    public bool autoRegenerate;
    // Not carried by scenes: the spline's update count restarts with every load, so a load rebuilds anyway.
    [NonSerialized] private SplineSnapshot splineSnapshot;
    [NonSerialized] private SpawnerParameters lastParameters = SpawnerParameters.Default;
    [NonSerialized] private TemplateInstanceBucket? instanceBucket;

    public TemplateInstanceBucket? InstanceBucket => instanceBucket;

    // The step also runs here so that a hole's copies stand before its first physics step.
    protected override void OnEnable()
    {
        instanceBucket = SceneObject.GetComponentInChildren<TemplateInstanceBucket>(includeInactive: true);
        Step();
    }

    protected override void Frame() => Step();

    private void Step()
    {
        if (regenerate) Regenerate();
        if (clear) Clear();
        AutoRegenerate();
    }

    private void Clear()
    {
        clear = false;
        instanceBucket?.Clear();
    }

    private void AutoRegenerate()
    {
        if (!autoRegenerate) return;
        if (parameters.spline is null) Clear();
        else if (parameters.IsDifferentFrom(lastParameters) || splineSnapshot.IsDifferentFrom(parameters.spline)) Regenerate();
    }

    private void Regenerate()
    {
        instanceBucket ??= TemplateInstanceBucket.Instantiate(SceneObject);
        instanceBucket.DeactivateInstances();
        regenerate = false;
        parameters = parameters.Constrain();
        var changed = parameters.IsDifferentFrom(lastParameters) || splineSnapshot.IsDifferentFrom(parameters.spline);
        var spline = parameters.spline;
        var problem = spline is null ? "No spline is set."
            : parameters.separation <= 0.0001f ? "Separation needs to be greater than 0."
            : parameters.template is null ? "No template set."
            : spline.GetLength() < 0.001f ? "Spline has no length."
            : TooMany(spline) ? $"Separation {parameters.separation.ToString(System.Globalization.CultureInfo.InvariantCulture)} would place more than {MaxCopies} copies along the spline."
            : null;
        if (problem is not null && changed)
        {
            // Too many copies is a fault of the scene, not a setting still being made: an error.
            if (problem.EndsWith("copies along the spline.", StringComparison.Ordinal)) Log.Error(problem, this);
            else Log.Warning(problem, this);
        }
        lastParameters = parameters;
        splineSnapshot = new SplineSnapshot(spline);
        if (problem is not null) return;

        var r = spline!.GetResultAtT(0);
        var placed = 0;
        while (r.t < 1)
        {
            var copy = instanceBucket.GetInstance(parameters.template);
            if (copy is null) break;
            copy.SetActive(true);
            if (parameters.retransformResult) r = r.ConvertTransform(spline.Transform, Transform);
            copy.Transform.SetPositionAndRotation(r.position, QuaternionUtil.LookRotation(r.tangent, Vector3.UnitY));
            var before = r.distance;
            r = parameters.separationMethod == SeparationMethod.SplineDistance
                ? spline.GetResultAtDistance(r.distance + parameters.separation)
                : spline.GetResultAtWorldDistanceFrom(r.distance, parameters.separation, parameters.separation * 0.33f);
            // A step that does not advance (spacing lost in rounding) would place copies forever.
            if (!(r.distance > before) || ++placed >= MaxCopies) break;
        }
        instanceBucket.CleanUpUnusedInstances();
    }

    /// <summary>More copies than the limit would fit: spacing along the spline counts its own length, straight-line spacing the world's.</summary>
    private bool TooMany(SplineComponent spline) =>
        (parameters.separationMethod == SeparationMethod.SplineDistance ? spline.GetLength() : spline.GetWorldLength()) / parameters.separation > MaxCopies;
}
