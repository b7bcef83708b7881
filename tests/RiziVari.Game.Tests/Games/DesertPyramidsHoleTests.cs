/*
 * Plays desert holes through HoleRun to show that a "_b" scene is more than a copy of its plain
 * hole. The first recorded putt of the plain hole comes from its JSON fixture and is struck on
 * both scenes, and the two end points must lie apart. One further check looks at gravity and the
 * resting ball on a single tee, and another draws courses for the world from several seeds.
 */
using System.Numerics;
using System.Text.Json;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Testing;
using RiziVari.Game.Tests.Golf;

namespace RiziVari.Game.Tests.Games;

/// <summary>The desert world: each second variant plays apart from its hole, and the world is offered once its holes are in.</summary>
public class DesertPyramidsHoleTests : GolfTest
{
    public static TheoryData<string> Variants() => new(HoleSceneTests.DesertPyramids.Where(s => s.EndsWith("_b", StringComparison.Ordinal)));

    private static Vector3 FirstPutt(string scene)
    {
        var fixture = Path.Combine(ContentDatabase.Root, "..", "tests", "RiziVari.Game.Tests", "Holes", scene + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(fixture));
        var p = doc.RootElement.GetProperty("putts")[0];
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_first_putt_of_a_hole_ends_elsewhere_on_its_second_variant(string variant)
    {
        // Cuts the two characters of "_b", so "DesertPyramids_8_b" is compared with
        // "DesertPyramids_8".
        var plain = variant[..^2];
        var putt = FirstPutt(plain);
        var run = HoleRun.Start(plain);
        run.Putt(putt);
        // A sunk ball is measured at its cup and any other where it lies. The point is copied out
        // here, before the second run starts.
        var there = run.Sunk ? run.CupPoint : run.Ball.Position;
        var other = HoleRun.Start(variant);
        other.Putt(putt);
        var here = other.Sunk ? other.CupPoint : other.Ball.Position;
        Assert.True(Vector3.Distance(there, here) > 2, $"{variant}: the putt that plays {plain} ends {Vector3.Distance(there, here):F1} from where it ends there");
    }

    [Fact]
    public void A_ball_placed_on_the_flank_s_tee_lies_under_the_face_s_gravity_and_stays_put()
    {
        var run = HoleRun.Start("DesertPyramids_8_b");
        var tee = SceneObject.FindFirst<StartPad>()!;
        Assert.True(tee.transformGravity);
        // The pull is 50 along the tee's own downward axis, so a tilted tee gives a tilted
        // gravity.
        Assert.True(Vector3.Distance(PhysicsWorld.Gravity, tee.Transform.Up * -50) < 0.01f, $"gravity {PhysicsWorld.Gravity}");
        // Under the world's own gravity the ball would roll down the tilted face, away from the tee.
        Assert.True(run.Ball.AtRest);
        Assert.True(Vector3.Distance(run.Ball.Position, run.TeePoint) < 1, $"the ball lies at {run.Ball.Position}");
    }

    [Fact]
    public void The_world_picker_offers_the_desert_and_draws_its_courses_from_its_own_holes()
    {
        WorldsFixture.Install(everySceneHeld: false);
        Assert.Contains(WorldId.DesertPyramids, CourseManager.GetPresentWorlds().Select(w => w.worldId));
        // Seeds 1 to 5 each have to fill all five places from the desert's scenes alone.
        for (var seed = 1; seed < 6; seed++)
        {
            var course = CourseManager.GenerateCourse(5, WorldsFixture.Filter(WorldId.DesertPyramids), seed);
            Assert.Equal(5, course.Count);
            Assert.All(course, h => Assert.Contains(h, HoleSceneTests.DesertPyramids));
        }
    }
}
