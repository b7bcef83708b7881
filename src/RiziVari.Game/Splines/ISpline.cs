
namespace RiziVari.Game.Splines;

/// <summary>What the generators and the mover read of a spline; results in world space, distances along the curve.</summary>
public interface ISpline
{
    Transform GetTransform();
    int GetUpdateCount();
    SplineResult GetResultAtT(float splineT);
    SplineResult GetResultAtDistance(float splineDistance);
    SplineResult GetResultAtSegmentT(int segmentIndex, float segmentT);
    SplineResult GetResultAtSegmentDistance(int segmentIndex, float segmentDistance);
    SplineResult GetResultClosestTo(System.Numerics.Vector3 point);
    SplineResult GetResultClosestTo(Ray ray);
    SplineResult GetResultAtWorldDistanceFrom(float startDistance, float worldDistance, float stepDistance);
}
