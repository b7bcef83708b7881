/*
 * Shoots the ball along z at 40 units a second on one hole and writes its position, velocity and
 * grounded flag after each of 12 fixed steps to a text file, asserting nothing itself.
 */
using System.Numerics;
using RiziVari.Game.Golf.Holes;
using RiziVari.Runtime;
namespace RiziVari.Game.Tests.Golf;
public class DebugProbe : GolfTest
{
    [Fact]
    public void Dbg()
    {
        var run = HoleRun.Start("RiziVari_4");
        var ball = run.Ball;
        var start = new Vector3(0, 0.5f, 5.5f);
        ball.Spawn(start);
        ball.Impulse(start, new Vector3(0, 0, 40));
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < 12; i++)
        {
            Engine.Tick(Time.FixedDeltaTime);
            sb.AppendLine($"{i} p {ball.Position} v {ball.Velocity} g {ball.Grounded}");
        }
        File.WriteAllText("/tmp/i15/dbg.txt", sb.ToString());
    }
}
