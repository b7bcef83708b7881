using System.Numerics;

namespace RiziVari.Runtime.Tests.Physics;

/// <summary>
/// A ball at 60 u/s never gets through a one-sheet mesh wall, met on its front or its back. The hard case
/// is a sharp corner: a box wall standing at an angle to the sheet throws the ball back into it within a
/// step, faster than the contact predicted at the step's start allows for.
/// </summary>
public class ThinMeshWallTests : PhysicsTest
{
    private const float Speed = 60;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_thrown_into_a_sharp_corner_stays_on_its_side_of_the_sheet(bool backFace)
    {
        var through = new List<string>();
        var shots = 0;
        foreach (var cornerYaw in new[] { 0.60f, 0.65f, 0.70f, 0.75f, 0.80f })
            for (var a = 0; a < 10; a++)
                foreach (var x in new[] { -2.5f, -1.5f, -0.5f, 0.5f })
                    foreach (var z in new[] { -1.2f, -1.5f, -1.8f, -2.1f, -2.4f })
                    {
                        var angle = 1.2f + a * 0.0217f;
                        shots++;
                        if (Through(backFace, cornerYaw, new Vector3(x, 0.5f, z), angle))
                            through.Add($"corner {cornerYaw}, start ({x}, {z}), heading {angle}");
                    }
        Assert.Equal(1000, shots);
        Assert.True(through.Count == 0, $"{through.Count} of {shots} through: {string.Join("; ", through.Take(5))}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_shot_at_the_open_sheet_stays_on_its_side(bool backFace)
    {
        var through = new List<string>();
        var shots = 0;
        // Every phase of a step at the sheet (starts 0.6 apart in 40 steps), head-on to glancing, bouncy and dead.
        for (var phase = 0; phase < 25; phase++)
            for (var a = 0; a < 10; a++)
                foreach (var bounce in new[] { 0f, 0.5f, 0.8f, 1f })
                {
                    var heading = -1.3f + a * 0.26f;
                    var start = new Vector3(-3 + a * 0.6f, 0.5f, -0.55f - phase * 0.024f);
                    shots++;
                    if (Through(backFace, null, start, heading, bounce))
                        through.Add($"start ({start.X}, {start.Z}), heading {heading}, bounce {bounce}");
                }
        Assert.Equal(1000, shots);
        Assert.True(through.Count == 0, $"{through.Count} of {shots} through: {string.Join("; ", through.Take(5))}");
    }

    /// <summary>One shot: true when the ball's centre crossed the sheet within its width and height.</summary>
    private static bool Through(bool backFace, float? cornerYaw, Vector3 start, float heading, float bounce = 1)
    {
        Engine.Reset();
        PhysicsWorld.Gravity = GameGravity;
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "floor");
        // The sheet lies at z = 0 facing -z; turned round it shows the ball its back.
        var sheet = MeshObject(TestMeshes.Wall(20, 1.5f, 0, 4), "sheet");
        if (backFace) sheet.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        sheet.Material = new PhysicsMaterial(bounce, 0);
        if (cornerYaw is { } yaw)
        {
            var side = Box(new Vector3(2.5f, 0.75f, -3), new Vector3(1, 1.5f, 6), "side");
            side.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            side.Material = new PhysicsMaterial(1, 0);
        }
        var ball = Ball(start, bounciness: bounce);
        ball.Velocity = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * Speed;
        for (var i = 0; i < 20; i++)
        {
            var before = ball.Position;
            Steps(1);
            var after = ball.Position;
            if (before.Z <= 0 && after.Z > 0)
            {
                var t = -before.Z / (after.Z - before.Z);
                var cross = Vector3.Lerp(before, after, t);
                if (MathF.Abs(cross.X) < 10 && cross.Y < 1.5f) return true;
            }
        }
        return false;
    }
}
