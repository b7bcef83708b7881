/*
 * Checks the hole scenes listed in `BuildScenes` against the game's content and against recorded
 * putts kept as JSON fixtures. The static arrays group the scenes by world, and `Scenes` joins
 * them with the tutorials to feed the theories. One theory replays each recording through the
 * physics and another inspects the loaded scene's layout. Two facts cover the whole set at once:
 * putt speeds, and the presence of scenes and fixtures.
 */
using System.Numerics;
using System.Text.Json;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Pickups;
using RiziVari.Game.Testing;
using RiziVari.Game.Tests.Golf;
using RiziVari.Tools.HoleSolver;

namespace RiziVari.Game.Tests.Games;

/// <summary>The hole scenes made so far: laid out as golf play expects, and each sunk by its recorded putts.</summary>
public class HoleSceneTests : GolfTest
{
    public static readonly string[] FirstWorld = WorldScenes("RiziVari");

    public static readonly string[] SnakeTemple = WorldScenes("SnakeTemple");

    public static readonly string[] Pirates = WorldScenes("Pirates");

    public static readonly string[] Halloween = WorldScenes("Halloween");
    public static readonly string[] DesertPyramids = WorldScenes("DesertPyramids");

    /// <summary>
    /// Keeps the build list's order and picks scenes by world name plus underscore, so a world
    /// whose name merely starts with the same letters is not mixed in.
    /// </summary>
    private static string[] WorldScenes(string course) => BuildScenes.activeLevels.Select(BuildScenes.SceneName)
        .Where(n => n.StartsWith(course + "_", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Taken without a filter, so a scene added to this build list is treated as a playable hole
    /// and needs a fixture too.
    /// </summary>
    public static readonly string[] Tutorials = BuildScenes.otherIncludedScenes.Select(BuildScenes.SceneName).ToArray();

    public static TheoryData<string> Scenes() => new(FirstWorld.Concat(SnakeTemple).Concat(Pirates).Concat(DesertPyramids).Concat(Halloween).Concat(Tutorials));

    /// <summary>
    /// Climbs from the content root to its sibling `tests` folder, so fixtures are read from the
    /// source tree and a new recording counts without being copied.
    /// </summary>
    private static string FixturePath(string scene) =>
        Path.Combine(ContentDatabase.Root, "..", "tests", "RiziVari.Game.Tests", "Holes", scene + ".json");

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_recorded_putts_sink_the_ball_within_the_limit(string scene)
    {
        // A fixture holds `putts`, an array of three-number vectors, and `strokes`, the expected
        // count. A missing property throws and fails the test.
        using var doc = JsonDocument.Parse(File.ReadAllText(FixturePath(scene)));
        var putts = doc.RootElement.GetProperty("putts").EnumerateArray()
            .Select(p => new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle())).ToList();
        var strokes = doc.RootElement.GetProperty("strokes").GetInt32();
        Assert.InRange(strokes, 1, Constants.RiziVariRules.StrokeLimit);

        var run = HoleRun.Start(scene);
        // The count must match exactly, so sinking the ball early fails as well as missing. `Sunk`
        // covers a run that uses the right number of strokes but leaves the ball outside the cup.
        var taken = run.Play(putts);
        // After a deliberate change to the hole or the ball's physics, record anew: dotnet run --project tools/HoleSolver -- SCENE
        Assert.True(taken == strokes && run.Sunk, $"{scene}: the recorded putts no longer sink the ball in {strokes} (took {taken})");
    }

    [Fact]
    public void Every_recorded_putt_is_one_a_player_can_drag()
    {
        // The recordings are the holes' intended routes (the ramp check follows them): none may be faster
        // than the putter's full stroke. The hundredths they are written in allow a little over.
        var full = RampCheck.FullPuttSpeed();
        // Gathers every offender before asserting, so one failure lists them all. A putt's speed
        // is the length of its vector, and putts are numbered from 1 in the message.
        var tooFast = FirstWorld.Concat(SnakeTemple).Concat(Pirates).Concat(DesertPyramids).Concat(Halloween).Concat(Tutorials)
            .SelectMany(scene => FixtureGolfer.Putts(scene).Select((p, i) => (scene, i, speed: p.Length())))
            .Where(p => p.speed > full + 0.01f)
            .Select(p => FormattableString.Invariant($"{p.scene} putt {p.i + 1}: {p.speed:F2}"));
        Assert.Empty(tooFast);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_hole_scene_holds_what_golf_play_needs(string scene)
    {
        LoadHole(scene);
        var roots = SceneManager.ActiveScene.Roots;
        Assert.Single(roots, o => o.GetComponent<Course>() is not null);
        Assert.Single(SceneObject.FindAll<Hole>());
        Assert.Single(SceneObject.FindAll<StartPad>());
        Assert.Single(SceneObject.FindAll<LevelBounds>());
        Assert.NotNull(SpecialBonusManager.Instance);
        Assert.NotNull(SceneObject.Find("CameraRig"));
        // Token ids must be unique within a scene, or two pickups could not be told apart by id; a
        // hole without tokens fails as well.
        var ids = HoleStateManager.AllPickupTokens.Select(t => t.TokenId).ToList();
        Assert.NotEmpty(ids);
        Assert.Equal(ids.Count, ids.Distinct().Count());

        // The cup and the tee sit on the green, inside the level.
        var green = Layers.NameToLayer(Constants.Layers.Green);
        // The tee's point is raised by 0.3 before both checks. A tee at height 0 gives a ray from
        // 2.3 down to -7.7, and triggers are ignored so that a trigger volume is not taken for the
        // ground.
        foreach (var p in new[] { SceneObject.FindFirst<Hole>()!.Transform.Position, SceneObject.FindFirst<StartPad>()!.Transform.Position + new Vector3(0, 0.3f, 0) })
        {
            Assert.True(PhysicsWorld.Raycast(p + new Vector3(0, 2, 0), -Vector3.UnitY, out var hit, 10, PhysicsWorld.AllLayers, QueryTriggers.Ignore));
            // Over the tee the ray may meet the start pad itself before the green, so a hit on the
            // pad or its children is accepted too.
            Assert.True(hit.Layer == green || hit.SceneObject!.GetComponentInParent<StartPad>() is not null, scene + ": " + hit.SceneObject?.Name);
            Assert.True(LevelBounds.IsInside(p, 0.5f));
        }
    }

    [Fact]
    public void Every_scene_of_the_built_worlds_and_the_tutorials_exists_with_a_fixture()
    {
        // The theories run whatever the name filter finds, so a scene dropped from the build list
        // would just mean fewer cases. These counts make such a loss fail, and must be changed
        // when holes are added.
        Assert.Equal(15, FirstWorld.Length);
        Assert.Equal(10, SnakeTemple.Length);
        Assert.Equal(10, Pirates.Length);
        Assert.Equal(17, DesertPyramids.Length);
        Assert.Equal(16, Halloween.Length);
        // `Main` must exist as a scene but is not played as a hole, so it is left out of the
        // fixture check below.
        foreach (var scene in FirstWorld.Concat(SnakeTemple).Concat(Pirates).Concat(DesertPyramids).Concat(Halloween).Concat(Tutorials).Append("Main"))
            Assert.True(ContentDatabase.SceneExists(scene), scene);
        foreach (var scene in FirstWorld.Concat(SnakeTemple).Concat(Pirates).Concat(DesertPyramids).Concat(Halloween).Concat(Tutorials))
            Assert.True(File.Exists(FixturePath(scene)), scene);
    }
}
