using System.Numerics;

namespace RiziVari.Game.Splines;

/// <summary>
/// Places copies of a template along a spline at a regular spacing, from the start while the spline's
/// t stays below 1 (one lap of a loop; no copy at the very end of an open spline).
/// </summary>
public sealed partial class SplineSeparationSpawner : SplineRegenerator<SplineSeparationSpawner.SpawnerParameters>
{
    /// <summary>
    /// The most copies one spawner makes. A spacing far below the spline's length would otherwise fill
    /// memory (and a spacing lost in float rounding would never advance).
    /// </summary>
    public const int MaxCopies = 1000;

    public SplineSeparationSpawner()
        : base(SpawnerParameters.Default)
    {
    }

    protected override SpawnerParameters Constrain(SpawnerParameters settings) => settings.Constrain();

    protected override bool Build(TemplateInstanceBucket bucket, bool changed)
    {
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
        if (problem is not null) return false;

        var r = spline!.GetResultAtT(0);
        var placed = 0;
        while (r.t < 1)
        {
            var copy = bucket.GetInstance(parameters.template);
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
        return true;
    }

    /// <summary>More copies than the limit would fit: spacing along the spline counts its own length, straight-line spacing the world's.</summary>
    private bool TooMany(SplineComponent spline) =>
        (parameters.separationMethod == SeparationMethod.SplineDistance ? spline.GetLength() : spline.GetWorldLength()) / parameters.separation > MaxCopies;
}
