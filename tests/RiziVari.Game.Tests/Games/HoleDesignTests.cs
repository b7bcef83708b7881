using System.Numerics;
using RiziVari.Game.Testing;
using RiziVari.Game.Tests.Golf;

namespace RiziVari.Game.Tests.Games;

/// <summary>Holes meant to be played round a corner cannot be aced by the hardest putt straight off the tee.</summary>
public class HoleDesignTests : GolfTest
{
    /// <summary>The putter's full stroke: its power 30, less the dead zone 5, plus the least stroke 2.</summary>
    private const float HardestPutt = 27;

    public static TheoryData<string> CornerHoles() => new(
        "RiziVari_2", "RiziVari_2_b", "RiziVari_3", "RiziVari_4", "RiziVari_6", "RiziVari_10", "RiziVari_10_b",
        "SnakeTemple_2", "SnakeTemple_4", "SnakeTemple_7", "SnakeTemple_8", "SnakeTemple_10",
        "Pirates_2", "Pirates_4", "Pirates_8", "Pirates_9",
        "Halloween_2", "Halloween_2_b", "Halloween_7", "Halloween_8_b", "Halloween_10", "Halloween_10_b", "Halloween_11",

        "DesertPyramids_2", "DesertPyramids_2_b", "DesertPyramids_4", "DesertPyramids_4_b", "DesertPyramids_8_b", "DesertPyramids_9",
        "DesertPyramids_9_b", "DesertPyramids_10", "DesertPyramids_10_b");

    [Theory]
    [MemberData(nameof(CornerHoles))]
    public void A_straight_hard_ricochet_does_not_ace_a_corner_hole(string scene)
    {
        var run = HoleRun.Start(scene);
        run.Putt(new Vector3(0, 0, HardestPutt));
        Assert.False(run.Sunk, scene + " is aced by a straight hard putt");
        Assert.True(run.Ball.AtRest, scene + ": the straight hard putt never came to rest");
    }
}
