
namespace RiziVari.Game.Splines;

/// <summary>A value that varies along a spline.</summary>
public interface ISplineParameter<out T>
{
    T GetValueAt(float t);
}
