/*
 * Sweeps one ball over each hole in many starts, directions and speeds, and holds the worst
 * figures to tight limits. HoleProbe finds the level pieces and walls, respawns the ball for each
 * roll or shot, steps the engine and returns what it measured. The tests here choose the sweep and
 * the limits, and check that something was really measured where an empty sweep would pass
 * unnoticed.
 */
using System.Numerics;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Testing;
using RiziVari.Game.Tests.Games;

namespace RiziVari.Game.Tests.Golf;

/// <summary>
/// The real hole scenes and the props hole with the game's ball: level ground never kicks or lifts it,
/// a ball rolled onto a ramp stays on it, and walls stop fast balls at their face.
/// </summary>
public class HoleGeometryTests : GolfTest
{
    public static TheoryData<string> AllHoles() => new(HoleSceneTests.FirstWorld.Concat(HoleSceneTests.Halloween).Append("TestProps"));

    /// <summary>The wall probe shoots along every wall, so it keeps to the first world: others stand blocks, coffins and ghosts by theirs.</summary>
    public static TheoryData<string> FirstWorld() => new(HoleSceneTests.FirstWorld);

    public static TheoryData<string> FirstWorldAndHalloween() => new(HoleSceneTests.FirstWorld.Concat(HoleSceneTests.Halloween));

    [Theory]
    [MemberData(nameof(AllHoles))]
    public void Level_ground_neither_kicks_nor_lifts_a_rolling_ball(string scene)
    {
        var ball = HoleRun.Start(scene).Ball;
        var worst = new HoleProbe.Figures();
        var hop = 0f;
        var steps = 0;
        foreach (var piece in HoleProbe.LevelPieces())
            foreach (var (side, along) in new[] { (0f, 0f), (0.5f, 0f), (-0.5f, 0f), (0f, 0.5f), (0f, -0.5f) })
                for (var a = 0; a < 16; a++)
                    foreach (var speed in new[] { 20f, 40f })
                    {
                        // side and along are shares of the half sizes, giving the centre and four
                        // points halfway to the edges. Adding the radius rests the ball on the
                        // surface. Each piece gets up to 5 x 16 x 2 = 160 rolls.
                        var start = piece.Centre + piece.Across * piece.HalfWidth * side + piece.Along * piece.HalfLength * along + new Vector3(0, ball.Radius, 0);
                        // Starts with a ramp, prop, sand or the cup close by are skipped, since
                        // the ball may rightly leave the ground there.
                        if (HoleProbe.LevelGround(start, 1f) is null) continue;
                        var dir = new Vector3(MathF.Sin(a * MathF.Tau / 16), 0, MathF.Cos(a * MathF.Tau / 16));
                        var f = HoleProbe.Roll(ball, start, dir * speed, 60);
                        // The whole record is kept, so that the failure message can say where the
                        // worst kick happened.
                        if (f.MaxUp > worst.MaxUp) worst = f;
                        // Tracked apart from the kick, because the highest hop may come from
                        // another roll.
                        hop = MathF.Max(hop, f.MaxHop);
                        steps += f.Steps;
                    }
        // If nearly all starts were skipped, the limits below would hold without testing anything.
        Assert.True(steps > 100, $"{scene}: only {steps} steps over level ground");
        Assert.True(worst.MaxUp < 0.05f, $"{scene}: kicked up at {worst.MaxUp} u/s at {worst.Where}");
        Assert.InRange(hop, float.NegativeInfinity, 0.002f);
    }

    [Theory]
    [MemberData(nameof(FirstWorldAndHalloween))]
    public void A_ball_rolled_onto_a_ramp_stays_on_it(string scene)
    {
        var ball = HoleRun.Start(scene).Ball;
        foreach (var seg in SceneObject.FindAll<HoleSegment>())
        {
            // Only pieces that climb count; level and falling ones have no rising face to follow.
            if (seg.kind is not (HoleSegmentKind.Fairway or HoleSegmentKind.Bump) || seg.rise <= 0) continue;
            var t = seg.Transform;
            var along = Vector3.Transform(Vector3.UnitZ, t.Rotation);
            foreach (var speed in new[] { 10f, 20f, 40f })
                foreach (var deg in new[] { 0f, 25f, -25f })
                {
                    var dir = Vector3.Transform(along, Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180));
                    // The roll starts 1.5 units before the segment's origin, resting at that
                    // height, so the ball meets the foot of the ramp from level ground.
                    var f = HoleProbe.RollOnto(ball, t.Position - along * 1.5f + new Vector3(0, ball.Radius, 0), dir * speed, seg, 80);
                    var what = $"{scene} {seg.SceneObject.Name} at {speed} u/s, {deg} degrees";
                    // A ball that missed the ramp returns zero lift and zero speed away, which
                    // would pass both limits below.
                    Assert.True(f.StepsOnSlope > 0, what + ": never reached the ramp");
                    Assert.True(f.MaxLift < 0.005f, $"{what}: lifted {f.MaxLift} off the ramp");
                    Assert.True(f.MaxAway < 0.1f, $"{what}: left the ramp at {f.MaxAway} u/s");
                }
        }
    }

    [Theory]
    [MemberData(nameof(FirstWorld))]
    public void Walls_stop_fast_balls_at_their_face(string scene)
    {
        var ball = HoleRun.Start(scene).Ball;
        var dt = (float)Time.FixedDeltaTime;
        var walls = HoleProbe.Walls();
        Assert.NotEmpty(walls);
        foreach (var w in walls)
            foreach (var speed in new[] { 10f, 40f, 60f })
                foreach (var deg in new[] { 0f, 35f, 60f })
                    // Steps ending just short of the wall are the case that tunnels.
                    foreach (var gap in new[] { 0.001f, 0.3f, 0.7f, 0.98f })
                    {
                        // The gap is a share of one step's travel: 0.98 at 40 u/s with 0.01 s
                        // steps leaves the ball 0.392 units short, so the next step would carry it
                        // well into the wall.
                        var f = HoleProbe.Shoot(ball, w.Face, w.Normal, w.HalfLength, speed, deg, gap * speed * dt, 2);
                        var what = $"{scene} {w.Wall.SceneObject.Name} at {speed} u/s, {deg} degrees, gap {gap}";
                        // Passed means the ball's centre got behind the face; depth is how far its
                        // surface sank in, so a plain touch counts as zero.
                        Assert.False(f.Passed, what + ": went through");
                        Assert.True(f.MaxDepth < 0.06f, $"{what}: {f.MaxDepth} into the wall");
                    }
    }
}
