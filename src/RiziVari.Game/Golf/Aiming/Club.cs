using System.Collections;
using System.Numerics;
using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Golf.Aiming;

/// <summary>The club, the stroke arrow and the flight path shown while the player aims.</summary>
public sealed class Club : Behaviour
{
    private const float InverseSwingTime = 6.6666665f;

    public SceneObject? hinge;
    public StrokeIndicator? strokeIndicator;
    public TrajectoryLine? trajectoryLine;
    public bool enableClub = true;

    /// <summary>The club head's centre in the hinge's space, and the room it needs: it never tilts back into a wall.</summary>
    public Vector3 headPoint = new(0, -2.85f, 0);
    public float headClearance = 0.2f;

    private float hingeAngle;

    /// <summary>The hinge's current tilt about its x axis, in degrees.</summary>
    public float HingeAngle => hingeAngle;

    protected override void Awake()
    {
        strokeIndicator?.Hide();
        hinge?.SetActive(false);
        if (trajectoryLine is not null) trajectoryLine.Draw = false;
    }

    public void SetStrokeVector(BallPhysics ball, Vector3 strokeVector, Vector3 projectedInputVector, Vector3 up, Vector3 screenPoint, bool showTrajectory)
    {
        var speed = strokeVector.Length();
        if (trajectoryLine is not null) trajectoryLine.ball ??= ball;
        EnableTrajectory(showTrajectory);
        // The club turns first: the path may hang below it, and is then placed in world terms.
        if (speed > 0) Transform.Rotation = QuaternionUtil.LookRotation(strokeVector / speed, up);
        SetTrajectory(ball.Transform.Position, strokeVector);
        SetHinge(MathUtil.Lerp(0, 90, speed / 45f));
        KeepHeadOutOfWalls();
        hinge?.SetActive(enableClub);
        strokeIndicator?.Show(ball, strokeVector, projectedInputVector);
    }

    public void CancelStroke()
    {
        SetHinge(0);
        hinge?.SetActive(false);
        strokeIndicator?.Hide();
        if (trajectoryLine is not null) trajectoryLine.Draw = false;
    }

    public IEnumerator Swing()
    {
        strokeIndicator?.Swing();
        EnableTrajectory(false);
        if (!enableClub)
        {
            hinge?.SetActive(false);
            yield break;
        }
        var swingTime = 0.15f;
        var startAngle = hingeAngle;
        while (true)
        {
            if (swingTime <= 0)
            {
                hinge?.SetActive(false);
                yield break;
            }
            swingTime -= TimeController.DeltaTime;
            SetHinge(swingTime * InverseSwingTime * startAngle);
            yield return null;
        }
    }

    public void EnableTrajectory(bool enable)
    {
        if (trajectoryLine is not null) trajectoryLine.Draw = enable;
    }

    public void SetTrajectory(Vector3 origin, Vector3 velocity)
    {
        if (trajectoryLine is null) return;
        var t = trajectoryLine.Transform;
        t.Position = origin;
        var speed = velocity.Length();
        if (speed > 1e-5f) t.Rotation = QuaternionUtil.LookRotation(velocity / speed, MathF.Abs(velocity.Y / speed) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        trajectoryLine.initialSpeed = speed;
    }

    /// <summary>Tilts the club back less where its head would go into a wall behind the ball.</summary>
    private void KeepHeadOutOfWalls()
    {
        if (hinge is null || !enableClub) return;
        const float step = 5f;
        var mask = Layers.GetMask(GolfLayers.Wall);
        while (hingeAngle > 0 && PhysicsWorld.OverlapSphere(hinge.Transform.TransformPoint(headPoint), headClearance, mask, QueryTriggers.Ignore).Length > 0)
            SetHinge(MathF.Max(0, hingeAngle - step));
    }

    private void SetHinge(float degrees)
    {
        hingeAngle = degrees;
        if (hinge is not null) hinge.Transform.LocalRotation = QuaternionUtil.Euler(degrees, 0, 0);
    }
}
