using System.Numerics;
using RiziVari.Game.Golf;

namespace RiziVari.Game.Tests.Golf;

/// <summary>A wall behaves the same whatever it is made of: a box, or a triangle mesh in its place.</summary>
public class GlancingWallTests : GolfTest
{
    /// <summary>The test hole's right wall, or a mesh of 2 by 16 cells lying on its face toward the play.</summary>
    private static void RightWall(bool mesh)
    {
        if (!mesh) return;
        var box = SceneObject.Find("Right Wall")!.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        var verts = new List<Vector3>();
        const int across = 16, up = 2;
        for (var j = 0; j <= up; j++)
            for (var i = 0; i <= across; i++)
                verts.Add(new Vector3(6f, j * 1f / up, -20f + 56f * i / across));
        var idx = new List<int>();
        for (var j = 0; j < up; j++)
            for (var i = 0; i < across; i++)
            {
                var a = j * (across + 1) + i;
                idx.AddRange([a, a + 1, a + across + 1, a + 1, a + across + 2, a + across + 1]);
            }
        var wall = new SceneObject("Mesh Wall") { Layer = Layers.NameToLayer(GolfLayers.Wall) };
        var collider = wall.AddComponent<MeshCollider>();
        collider.Mesh = new Mesh { Name = "wall", Vertices = verts.ToArray(), Indices = idx.ToArray() };
        collider.Material = box.Material;
    }

    /// <summary>The ball's heading off the wall after meeting it at the given angle, in degrees away from it.</summary>
    private static float ExitAngle(bool mesh, float degrees, float speed)
    {
        LoadHole();
        RightWall(mesh);
        var ball = NewBall();
        var a = degrees * MathF.PI / 180;
        var start = new Vector3(5.2f, 0.5f, -16f);
        ball.Spawn(start);
        ball.Impulse(start, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * speed);
        var maxX = 0f;
        for (var i = 0; i < 40; i++)
        {
            Steps(1);
            maxX = MathF.Max(maxX, ball.Position.X);
        }
        Assert.True(maxX > 5.45f, $"the ball never reached the wall ({maxX})");
        var v = ball.Velocity;
        return MathF.Atan2(-v.X, v.Z) * 180 / MathF.PI;
    }

    [Theory]
    [InlineData(2f, 40f)]
    [InlineData(8f, 20f)]
    [InlineData(40f, 20f)]
    public void Box_and_mesh_walls_send_the_ball_off_alike(float degrees, float speed)
    {
        var box = ExitAngle(mesh: false, degrees, speed);
        var mesh = ExitAngle(mesh: true, degrees, speed);
        Assert.True(MathF.Abs(box - mesh) < 0.5f, $"box {box} degrees, mesh {mesh} degrees");
        // Met nearly edge-on the ball slides along; met head-on it bounces back off.
        if (degrees < 15) Assert.InRange(box, -0.5f, 0.5f);
        else Assert.True(box > degrees / 2, $"bounced off at only {box} degrees");
    }
}
