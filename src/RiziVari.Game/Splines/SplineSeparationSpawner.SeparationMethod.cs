
namespace RiziVari.Game.Splines;

public sealed partial class SplineSeparationSpawner
{
    public enum SeparationMethod
    {
        /// <summary>Straight-line spacing between neighbouring copies.</summary>
        WorldDistance = 0,
        /// <summary>Spacing measured along the spline.</summary>
        SplineDistance = 1,
    }
}
