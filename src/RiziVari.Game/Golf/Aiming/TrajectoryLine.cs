/*
 * Predicts a launch from the origin's position along its forward axis at initialSpeed, and draws
 * it as a line with a flattened shadow. Each Frame calls Refresh, which gets a flight time and
 * collision-limited points from TrajectoryCalculator and passes them to both renderers. Draw only
 * switches the renderers; the points and PointCount are updated either way.
 */
using System.Numerics;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Golf.Aiming;

/// <summary>The predicted flight path of a launch along its origin's forward axis, with its shadow on the ground.</summary>
public sealed class TrajectoryLine : Behaviour
{
    public LineRenderer? lineRenderer;
    public LineRenderer? shadowLineRenderer;
    public float initialSpeed;
    public int resolution = 10;
    public BallPhysics? ball;
    public SceneObject? origin;
    public float fill = 1f;

    internal Vector3[] positions = [];
    private bool draw;

    public bool Draw
    {
        get => draw;
        set => draw = value;
    }

    public int PointCount { get; private set; }

    protected override void Awake()
    {
        origin ??= SceneObject;
        positions = new Vector3[Math.Max(0, resolution)];
    }

    protected override void Frame() => Refresh();

    /// <summary>Recomputes the path and hands it to the renderers.</summary>
    public void Refresh()
    {
        if (!origin.Exists()) origin = SceneObject;
        if (positions.Length != Math.Max(0, resolution)) positions = new Vector3[Math.Max(0, resolution)];
        if (lineRenderer is not null) lineRenderer.Enabled = draw;
        if (shadowLineRenderer is not null) shadowLineRenderer.Enabled = draw;

        var o = origin!.Transform;
        var vy = o.Forward.Y * initialSpeed;
        var g = PhysicsWorld.Gravity.Length();
        // This transform's height serves as the ground. With equal heights, a vertical speed of 10
        // and gravity 10, the time is 1 + 1 = 2 seconds; a downward launch gives 0, so the points
        // all stay at the start.
        var t = TrajectoryCalculator.CalculateFlightTime(o.Position.Y, Transform.Position.Y, vy, g);
        var radius = ball.Exists() ? ball!.Radius : 0.5f;
        var mask = ball.Exists() && ball!.settings is not null ? ball.settings.trajectoryCollisionMask : PhysicsWorld.DefaultRaycastLayers;
        // A hit ends the path early, so only the first count entries are valid; later ones may be
        // left from an earlier refresh.
        var count = TrajectoryCalculator.PlotTrajectoryWithCollision(o.Position, o.Forward * initialSpeed, fill * t, radius, mask, positions);
        PointCount = count;
        lineRenderer?.SetPositions(positions.AsSpan(0, count));
        if (shadowLineRenderer is null) return;
        var normal = -MathUtil.Normalize(PhysicsWorld.Gravity);
        if (normal == Vector3.Zero) normal = Vector3.UnitY;
        Span<Vector3> shadow = count <= 64 ? stackalloc Vector3[count] : new Vector3[count];
        // Points drop along gravity onto the plane through this transform, then rise 0.2 to lie
        // above it.
        for (var i = 0; i < count; i++)
            shadow[i] = MathHelper.ProjectPointOnPlane(Transform.Position, normal, positions[i]) + Vector3.UnitY * 0.2f;
        shadowLineRenderer.SetPositions(shadow);
    }
}
