using System.Numerics;
using RiziVari.Game.Golf;

namespace RiziVari.Game.Splines;

/// <summary>
/// Moves its object along a spline at a constant speed. The distance is a function of the hole clock,
/// as for everything on a course that the ball can touch, so a replay meets the mover at the same
/// physics step at any frame rate. With a kinematic rigidbody on the object it pushes what is in its way.
/// </summary>
public sealed class MoveOnSpline : Behaviour
{
    /// <summary>The distance along the spline; the scene's value is where the mover stands when the hole starts.</summary>
    public float currentDistance;
    /// <summary>Distance units per second of hole time.</summary>
    public float speed;
    public SplineComponent? spline;

    [NonSerialized] private float startDistance;

    protected override void Awake() => startDistance = currentDistance;

    protected override void OnEnable() => Pose();

    // Only in the physics step: a pose set between steps at the frame's time would reach the engine as
    // motion that depends on the frame rate, and a replay would meet the mover differently.
    protected override void PhysicsStep() => Pose();

    /// <summary>The distance at a hole time.</summary>
    public float DistanceAt(double holeTime) => startDistance + (float)(speed * holeTime);

    private void Pose()
    {
        currentDistance = DistanceAt(TimeController.HoleTime);
        if (spline is null) return;
        var r = spline.GetResultAtDistance(currentDistance);
        Transform.SetPositionAndRotation(r.position, QuaternionUtil.LookRotation(r.tangent, Vector3.UnitY));
    }
}
