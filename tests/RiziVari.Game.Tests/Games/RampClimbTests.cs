using System.Numerics;
using RiziVari.Game.Testing;
using RiziVari.Game.Tests.Golf;
using RiziVari.Tools.HoleSolver;

namespace RiziVari.Game.Tests.Games;

/// <summary>
/// Every ramp a hole's route climbs takes the ball to its top with one full putt from its foot. The ramps
/// are the tilted boxes of the green; the route is the shortest walk from the tee to the cup and the roll
/// of the hole's recorded putts (see the hole solver's ramp check, which prints the same: --ramps SCENE).
/// </summary>
public class RampClimbTests : GolfTest
{
    public static TheoryData<string> Scenes() => HoleSceneTests.Scenes();

    private static List<Vector3> Putts(string scene) =>
        ScriptedGolfer.ReadPutts(Path.Combine(ContentDatabase.Root, "..", "tests", "RiziVari.Game.Tests", "Holes", scene + ".json"));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_full_putt_from_the_foot_of_each_ramp_on_the_route_reaches_its_top(string scene)
    {
        var ramps = RampCheck.OnRoute(scene, Putts(scene));
        var speed = RampCheck.FullPuttSpeed();
        var failed = ramps.Select(r => RampCheck.Try(scene, r.Ramp, r.Entry, speed)).Where(c => !c.Climbed).ToList();
        Assert.True(failed.Count == 0, string.Join("; ", failed));
    }

    [Fact]
    public void The_check_finds_the_ramps_a_route_climbs_and_tells_a_putt_that_rolls_back()
    {
        // The first world's ramp hole: one ramp up the middle; the hole with two bumps: both climbed, neither descent counted.
        Assert.Equal(["Ramp"], RampCheck.OnRoute("RiziVari_3", Putts("RiziVari_3")).Select(r => r.Ramp.Name));
        Assert.Equal(["Bump 1", "Bump 2"], RampCheck.OnRoute("RiziVari_4", Putts("RiziVari_4")).Select(r => r.Ramp.Name).Order());

        Assert.Equal(27f, RampCheck.FullPuttSpeed(), 3);
        var (ramp, entry) = RampCheck.OnRoute("RiziVari_3", Putts("RiziVari_3"))[0];
        Assert.True(RampCheck.Try("RiziVari_3", ramp, entry, 27f).Climbed);
        var weak = RampCheck.Try("RiziVari_3", ramp, entry, 8f);
        Assert.False(weak.Climbed, weak.ToString());
        Assert.InRange(weak.Reached, 0.1f, ramp.Run / 2);
    }
}
