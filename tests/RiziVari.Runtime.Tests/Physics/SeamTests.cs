using System.Numerics;

namespace RiziVari.Runtime.Tests.Physics;

/// <summary>A ball rolling over triangle seams and creases neither bumps nor hops nor drifts.</summary>
public class SeamTests : PhysicsTest
{
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(10f, 17f)]
    [InlineData(40f, 45f)]
    public void Rolling_across_a_flat_3200_triangle_mesh_stays_flat(float speed, float heading)
    {
        // 40 by 80 cells of 1 unit: long enough for a second at 40 u/s, any heading used here.
        var ground = MeshObject(TestMeshes.Grid(40, 80, 20, 80));
        Assert.Equal(3200, ground.Mesh!.TriangleCount);
        var ball = Ball(new Vector3(-15.7f, 0.5f, -38f));

        var r = RollingProbe.Roll(ball, speed, 100, heading: heading);

        Assert.InRange(r.MaxVerticalSpeedOnFlat, 0, 0.01f);
        Assert.InRange(r.MaxHopOnFlat, float.NegativeInfinity, 0.001f);
        // Across the line: float rounding of positions some 20 units out only.
        Assert.InRange(r.MaxDrift, 0, 5e-4f);
        Assert.InRange(r.MaxCrossSpeed, 0, 1e-4f);
        Assert.Equal(speed, new Vector3(ball.Velocity.X, 0, ball.Velocity.Z).Length(), 3);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(2f, 10f, 400)]
    [InlineData(10f, 10f, 150)]
    [InlineData(40f, 10f, 60)]
    [InlineData(2f, 30f, 400)]
    [InlineData(10f, 30f, 150)]
    [InlineData(40f, 30f, 60)]
    public void Rolling_from_flat_onto_a_ramp_neither_bumps_nor_hops(float speed, float degrees, int steps)
    {
        MeshObject(TestMeshes.FlatThenRamp(20, -40, 0, 20, degrees, 1));
        var ball = Ball(new Vector3(0.3f, 0.5f, speed < 5 ? -1.2f : -6f));

        var r = RollingProbe.Roll(ball, speed, steps, zBreak: 0, degrees, zEnd: 20);

        Assert.InRange(r.MaxVerticalSpeedOnFlat, 0, 0.01f);
        Assert.InRange(r.MaxHopOnFlat, float.NegativeInfinity, 0.001f);
        Assert.InRange(r.MaxHopOnRamp, float.NegativeInfinity, 0.001f);
        Assert.InRange(r.MaxDrift, 0, 1e-4f);
        Assert.InRange(r.MaxCrossSpeed, 0, 1e-4f);
        // At 2 u/s a 30 degree ramp stops the ball in the crease.
        if (speed >= 5) Assert.True(r.RampProgress > 0.05f, $"the ball reached only {r.RampProgress} up the ramp");
    }

    /// <summary>A flat floor up to z 0, then a ramp rising at the given angle: one mesh, or two boxes side by side.</summary>
    private static void FlatThenRamp(bool boxes, float degrees)
    {
        if (!boxes)
        {
            MeshObject(TestMeshes.FlatThenRamp(20, -40, 0, 20, degrees, 1));
            return;
        }
        Box(new Vector3(0, -0.5f, -20), new Vector3(20, 1, 40), "flat");
        var a = degrees * MathF.PI / 180;
        var ramp = Box(Vector3.Zero, new Vector3(20, 1, 20), "ramp");
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        ramp.Transform.Rotation = turn;
        ramp.Transform.Position = Vector3.Transform(new Vector3(0, -0.5f, 10), turn);
    }

    [Theory]
    [InlineData(false, 20f, 40f)]
    [InlineData(true, 20f, 40f)]
    [InlineData(false, 10f, 40f)]
    [InlineData(true, 10f, 20f)]
    [InlineData(false, 30f, 20f)]
    public void A_fully_bouncy_ball_rolling_fast_onto_a_ramp_stays_on_it(bool boxes, float degrees, float speed)
    {
        // The game's ball bounces fully off what it hits; a ramp's foot must not count as a hit.
        FlatThenRamp(boxes, degrees);
        var ball = Ball(new Vector3(0.3f, 0.5f, -6f), bounciness: 1);

        var r = RollingProbe.Roll(ball, speed, 60, zBreak: 0, degrees, zEnd: 10);

        Assert.InRange(r.MaxVerticalSpeedOnFlat, 0, 0.01f);
        Assert.InRange(r.MaxHopOnRamp, float.NegativeInfinity, 0.005f);
        Assert.True(r.RampProgress > 2, $"the ball reached only {r.RampProgress} up the ramp");
    }
}
