
/*
 * Holds what the spawner's Build reads and what the regenerator compares to decide on a rebuild.
 * As a struct it is copied on assignment, so the settings kept from the last build stay put while
 * the live ones are edited.
 */
namespace RiziVari.Game.Splines;

public sealed partial class SplineSeparationSpawner
{
    /// <summary>A spawner's settings, as the hole scene gives them.</summary>
    public struct SpawnerParameters : ISplineRegeneratorParameters<SpawnerParameters>
    {
        public SplineComponent? spline;
        public SceneObject? template;
        /// <summary>The spacing between copies, never below 0.</summary>
        public float separation;
        public SeparationMethod separationMethod;
        /// <summary>Place relative to the spawner's transform instead of the spline's.</summary>
        public bool retransformResult;

        public SpawnerParameters()
        {
            spline = null;
            template = null;
            separation = 1;
            separationMethod = SeparationMethod.WorldDistance;
            retransformResult = false;
        }

        public static SpawnerParameters Default => new();

        public readonly SplineComponent? Spline => spline;

        /// <summary>
        /// A separation of -2 or NaN fails the test and becomes 0, which Build then refuses with a
        /// warning; 0.5 passes unchanged.
        /// </summary>
        public readonly SpawnerParameters Constrain() => separation > 0 ? this : this with { separation = 0 };

        /// <summary>
        /// Spline and template compare by identity, so a spline that moves or is reshaped still
        /// counts as equal here; SplineSnapshot catches that.
        /// </summary>
        public readonly bool Equals(SpawnerParameters other) =>
            ReferenceEquals(spline, other.spline) && ReferenceEquals(template, other.template)
            && MathsUtils.Approximately(separation, other.separation)
            && separationMethod == other.separationMethod && retransformResult == other.retransformResult;

        public readonly bool IsDifferentFrom(SpawnerParameters other) => !Equals(other);
    }
}
