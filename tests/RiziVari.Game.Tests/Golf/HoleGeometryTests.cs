using System.Numerics;
using RiziVari.Game.Games;
using RiziVari.Game.Tests.Games;
using RiziVari.Runtime;
using RiziVari.Game.Golf.Holes;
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

public class CreaseMeasure : GolfTest
{
    public static TheoryData<string> Holes() => new(HoleSceneTests.FirstWorld);

    [Theory]
    [MemberData(nameof(Holes))]
    public void Measure(string scene)
    {
        var run = HoleRun.Start(scene);
        var ball = run.Ball;
        foreach (var seg in SceneObject.FindAll<HoleSegment>())
        {
            if (seg.kind is not (HoleSegmentKind.Fairway or HoleSegmentKind.Bump) || seg.rise <= 0) continue;
            var t = seg.Transform;
            var along = Vector3.Transform(Vector3.UnitZ, t.Rotation);
            var across = Vector3.Transform(Vector3.UnitX, t.Rotation);
            foreach (var speed in new[] { 10f, 20f, 40f })
                foreach (var deg in new[] { 0f, 25f, -25f })
                {
                    var dir = Vector3.Transform(along, Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180));
                    var start = t.Position - along * 1.5f + across * 0 + new Vector3(0, ball.Radius, 0);
                    var f = HoleProbe.RollOnto(ball, start, dir * speed, seg, 80);
                    System.IO.File.AppendAllText("/tmp/i15/crease.txt", $"{scene} {seg.SceneObject.Name} rise {seg.rise} len {seg.length} v {speed} deg {deg}: lift {f.MaxLift:F3} away {f.MaxAway:F3} on {f.StepsOnSlope} prog {f.Progress:F2}\n");
                }
        }
    }
}

public class WallMeasure : GolfTest
{
    public static TheoryData<string> Holes() => new(HoleSceneTests.FirstWorld);

    [Theory]
    [MemberData(nameof(Holes))]
    public void Measure(string scene)
    {
        var run = HoleRun.Start(scene);
        var ball = run.Ball;
        var dt = (float)Time.FixedDeltaTime;
        int shots = 0, passed = 0;
        float depth = 0, stuck = 0;
        var worst = "";
        foreach (var w in HoleProbe.Walls())
            foreach (var speed in new[] { 10f, 40f, 60f, 100f })
                foreach (var deg in new[] { 0f, 35f, 60f, 88f })
                    foreach (var g in new[] { 0.001f, 0.3f, 0.7f, 0.98f })
                    {
                        var f = HoleProbe.Shoot(ball, w.Face, w.Normal, w.HalfLength, speed, deg, g * speed * dt, 2);
                        shots++;
                        if (f.Passed) passed++;
                        if (f.MaxDepth > depth) { depth = f.MaxDepth; worst = $"{w.Wall.SceneObject.Name} v {speed} deg {deg} g {g}"; }
                        stuck = MathF.Max(stuck, f.StuckTime);
                    }
        System.IO.File.AppendAllText("/tmp/i15/walls.txt", $"{scene}: shots {shots} passed {passed} depth {depth:F3} ({worst}) stuck {stuck:F2}\n");
    }
}
