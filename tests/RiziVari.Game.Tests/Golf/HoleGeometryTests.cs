using System.Numerics;
using RiziVari.Game.Games;
using RiziVari.Game.Tests.Games;
using RiziVari.Runtime;
using Xunit.Abstractions;

namespace RiziVari.Game.Tests.Golf;

public class HoleGeometryTests : GolfTest
{
    private readonly ITestOutputHelper output;

    public HoleGeometryTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<string> AllHoles() => new(HoleSceneTests.FirstWorld.Append("TestProps"));

    [Theory]
    [MemberData(nameof(AllHoles))]
    public void Measure_seams(string scene)
    {
        var run = HoleRun.Start(scene);
        var ball = run.Ball;
        var worst = new HoleProbe.Figures();
        var worstHop = 0f;
        var total = 0;
        foreach (var piece in HoleProbe.LevelPieces())
            foreach (var side in new[] { 0f, 0.5f, -0.5f })
                for (var a = 0; a < 16; a++)
                    foreach (var speed in new[] { 20f, 40f })
                    {
                        var start = piece.Centre + piece.Across * piece.HalfWidth * side + new Vector3(0, ball.Radius, 0);
                        if (HoleProbe.LevelGround(start, 1f) is null) continue;
                        var dir = new Vector3(MathF.Sin(a * MathF.Tau / 16), 0, MathF.Cos(a * MathF.Tau / 16));
                        var f = HoleProbe.Roll(ball, start, dir * speed, 60);
                        if (f.MaxUp > worst.MaxUp) worst = f;
                        worstHop = MathF.Max(worstHop, f.MaxHop);
                        total += f.Steps;
                    }
        output.WriteLine($"{scene}: up {worst.MaxUp:F3} at {worst.Where} hop {worstHop:F4}");
        System.IO.File.AppendAllText("/tmp/i15/seams.txt", $"{scene}: up {worst.MaxUp:F3} at {worst.Where} hop {worstHop:F4} steps {total}\n");
    }
}
