/*
 * Checks the pictures and measurements that the shared HoleShots fixture makes once, before the
 * first test here runs. Both theories run per scene and get their data through ShotOf, which fails
 * with the fixture's own problem before it looks anything up. One theory judges projected pixel
 * positions, the other compares mean colours between worlds.
 */
using System.Numerics;
using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.Holes;

/// <summary>Each hole seen from its overview camera: the whole hole in frame, and the picture says which world it is.</summary>
[Collection(InProcessWindows.Name)]
public class HoleShotTests(HoleShots shots) : IClassFixture<HoleShots>
{
    public static TheoryData<string> Scenes() => new(HoleShots.Scenes);

    private HoleShots.Shot ShotOf(string scene)
    {
        Assert.True(shots.Problem is null, shots.Problem);
        Assert.True(File.Exists(shots.Shots[scene].Png), scene);
        return shots.Shots[scene];
    }

    /// <summary>
    /// A margin of 6 % is kept on each side: at 270 by 480, x must lie between 16.2 and 253.8 and y
    /// between 28.8 and 451.2.
    /// </summary>
    private static bool Framed(Vector2 p) =>
        p.X > 0.06f * HoleShots.Width && p.X < 0.94f * HoleShots.Width && p.Y > 0.06f * HoleShots.Height && p.Y < 0.94f * HoleShots.Height;

    [WindowTheory]
    [MemberData(nameof(Scenes))]
    public void The_overview_camera_frames_the_tee_and_the_cup(string scene)
    {
        var shot = ShotOf(scene);
        Assert.True(Framed(shot.Tee), $"{scene}: tee at {shot.Tee}");
        Assert.True(Framed(shot.Cup), $"{scene}: cup at {shot.Cup}");
    }

    [WindowTheory]
    [MemberData(nameof(Scenes))]
    public void A_shot_looks_more_like_its_own_world_than_like_the_others(string scene)
    {
        var shot = ShotOf(scene);
        var world = scene.Split('_')[0];
        // The mean colour of a world's shots: a light meadow, a dark jungle, a blue sea.
        Vector3 Typical(string w) => Average(HoleShots.Scenes.Where(s => s.Split('_')[0] == w && s != scene).Select(s => ShotOf(s).Mean));
        var own = Vector3.Distance(shot.Mean, Typical(world));
        foreach (var other in HoleShots.Worlds.Where(w => w != world))
            Assert.True(own < Vector3.Distance(shot.Mean, Typical(other)), $"{scene} (mean {shot.Mean}) looks like {other}");
    }

    private static Vector3 Average(IEnumerable<Vector3> colours)
    {
        var list = colours.ToList();
        // An empty list gives 0 / 0, which is NaN, and a comparison with NaN is false. A world
        // therefore needs a second scene, as the tested one is left out of its own mean.
        return list.Aggregate(Vector3.Zero, (a, b) => a + b) / list.Count;
    }
}
