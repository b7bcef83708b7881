/*
 * Checks how CourseManager turns a number of holes, a world filter and a seed into a course, and
 * how worlds and filters are looked up. CourseTests works on the worlds that WorldsFixture
 * installs and clears and rebuilds the static hole catalogue after each test. Ownership, the
 * active tutorial and the scene count are set inside the tests that need them. MainSceneTests
 * loads the Main scene instead and checks that it brings a working manager.
 */
using RiziVari.Game.Games;
using RiziVari.Game.Screens;
using RiziVari.Game.Tests.Core;
using static RiziVari.Game.Tests.Games.WorldsFixture;
using W = RiziVari.Game.Games.WorldId;

namespace RiziVari.Game.Tests.Games;

public class CourseTests : GameTest
{
    /// <summary>Seed 42 on the release catalogue. A change here means tournament players no longer share a course.</summary>
    private static readonly string[] PinnedCourse = ["RiziVari_5", "RiziVari_10", "RiziVari_3", "RiziVari_7_b", "RiziVari_8"];

    public CourseTests() => Install();

    public override void Dispose()
    {
        // The catalogue is static and outlives the test, so it is emptied and built again rather
        // than left as a test changed it.
        CourseManager.ClearCatalogue();
        CourseManager.BuildCatalogue();
        base.Dispose();
    }

    [Fact]
    [TestKind(TestKind.Regression)]
    public void One_seed_gives_the_pinned_course()
    {
        var course = CourseManager.GenerateCourse(5, Filter(W.RiziVari), 42);
        Assert.True(PinnedCourse.SequenceEqual(course), "course now: \"" + string.Join("\", \"", course) + "\"");
        // The overload that takes a world's name must draw the same course as the one that takes a
        // filter.
        Assert.Equal(course, CourseManager.GenerateCourse(5, "RiziVari", 42, false));
    }

    [Fact]
    public void The_release_catalogue_has_52_holes_and_68_scenes_however_often_it_is_built()
    {
        CourseManager.BuildCatalogue();
        Assert.Equal(52, CourseManager.Holes.Count);
        Assert.Equal(68, CourseManager.Variants.Count);
        // Holes lists each hole once, while Variants also lists the "_b" scenes, each after its
        // base scene. The 68 scenes thus hold 16 more than the 52 holes.
        Assert.Equal(["RiziVari_1", "RiziVari_2"], CourseManager.Holes.Take(2));
        Assert.Equal(["RiziVari_1", "RiziVari_1_b", "RiziVari_2"], CourseManager.Variants.Take(3));
    }

    [Fact]
    public void A_test_build_draws_from_its_eight_holes()
    {
        CourseManager.ClearCatalogue();
        // The scene count makes the next build a test build, so it is set after the old catalogue
        // is cleared and before the new one is built.
        BuildScenes.SceneCountInBuild = BuildScenes.GetTestBuildScenes().Count;
        CourseManager.BuildCatalogue();
        Assert.Equal(8, CourseManager.Holes.Count);
        Assert.Equal(8, CourseManager.Variants.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(777)]
    [InlineData(1365)]
    public void Courses_hold_distinct_holes_of_the_world_and_repeat_for_a_seed(int seed)
    {
        var course = CourseManager.GenerateCourse(5, Filter(W.RiziVari), seed);
        Assert.Equal(5, course.Count);
        Assert.All(course, s => Assert.Matches(@"^RiziVari_([1-9]|10)(_b)?$", s));
        // Without its "_b" a variant counts as its base hole, so RiziVari_7 and RiziVari_7_b in
        // one course would fail as a repeat.
        Assert.Equal(5, course.Select(s => s.Replace("_b", "")).Distinct().Count());
        Assert.Equal(course, CourseManager.GenerateCourse(5, Filter(W.RiziVari), seed));
    }

    [Fact]
    public void The_filter_order_is_part_of_the_input()
    {
        // One seed could give the same course for both orders by chance, so a difference in any of
        // 20 seeds is enough.
        var differs = Enumerable.Range(1, 20).Any(seed =>
            !CourseManager.GenerateCourse(5, Filter(W.RiziVari, W.Pirates), seed)
                .SequenceEqual(CourseManager.GenerateCourse(5, Filter(W.Pirates, W.RiziVari), seed)));
        Assert.True(differs);
        Assert.Equal(["RiziVari_1", "Pirates_1"], CourseManager.GetAvailableHoles(Filter(W.RiziVari, W.Pirates)).Where(h => h.EndsWith("_1")));
    }

    [Fact]
    public void Mix_and_match_takes_locked_worlds_only_when_asked()
    {
        // Asking for 60 holes exceeds the catalogue, so the course contains every hole that may be
        // drawn and its length shows the size of the pool.
        var all = CourseManager.GenerateCourse(60, "MixAndMatch", 5, true);
        var unlocked = CourseManager.GenerateCourse(60, "MixAndMatch", 5, false);
        Assert.Equal(52, all.Count);
        Assert.Contains(all, h => h.StartsWith("Halloween_"));
        Assert.DoesNotContain(unlocked, h => h.StartsWith("Halloween_") || h.StartsWith("DesertPyramids_"));
        Assert.Equal(30, unlocked.Count);
        Own("WORLD_HALLOWEEN");
        // Halloween's 12 holes raise the 30 unlocked ones to 42; the 10 still missing from 52
        // belong to DesertPyramids.
        Assert.Equal(42, CourseManager.GenerateCourse(60, "MixAndMatch", 5, false).Count);
    }

    [Fact]
    public void During_the_start_new_game_tutorial_courses_come_from_its_holes()
    {
        TutorialFlowController.activeTutorial = TutorialId.StartNewGame;
        var course = CourseManager.GenerateCourse(5, Filter(W.RiziVari), 9);
        // Five holes are asked for, but the tutorial leaves only holes 7 and 4 of this world, and
        // the course is not filled up from the others.
        Assert.Equal(2, course.Count);
        Assert.All(course, s => Assert.True(s.StartsWith("RiziVari_7") || s.StartsWith("RiziVari_4")));
    }

    [Fact]
    public void A_world_without_tutorial_holes_still_gets_a_course_during_the_tutorial()
    {
        TutorialFlowController.activeTutorial = TutorialId.StartNewGame;
        var course = CourseManager.GenerateCourse(5, Filter(W.Halloween), 9);
        // Halloween has none of the tutorial's holes, so the restriction is dropped instead of
        // giving an empty course.
        Assert.Equal(5, course.Count);
        Assert.All(course, s => Assert.StartsWith("Halloween_", s));
    }

    [Fact]
    public void Refilled_holes_never_repeat_a_hole_already_in_the_course()
    {
        // The kept "_b" variant matters: the refill must then avoid RiziVari_1 as well, not just
        // the scene with the same name.
        var kept = new List<string> { "RiziVari_1_b", "RiziVari_2", "RiziVari_3" };
        for (var seed = 1; seed < 60; seed++)
        {
            var refill = CourseManager.GenerateRemainingHoles(kept, 2, Filter(W.RiziVari), seed);
            var whole = kept.Concat(refill).Select(s => s.Replace("_b", "")).ToList();
            Assert.Equal(5, whole.Distinct().Count());
        }
    }

    [Fact]
    public void Missing_worlds_and_positions_give_the_default_world()
    {
        var fallback = CourseManager.GetWorldInfo(W.RiziVari);
        // Positions -1 and GetWorldCount() lie just outside the two ends of the list.
        Assert.Same(fallback, CourseManager.GetWorldInfo(-1));
        Assert.Same(fallback, CourseManager.GetWorldInfo(CourseManager.GetWorldCount()));
        Assert.Same(fallback, CourseManager.GetWorldInfo("Atlantis"));
        Assert.Same(CourseManager.GetWorldInfo(W.Pirates), CourseManager.GetWorldInfoForHole("Pirates_4"));
        Assert.Same(fallback, CourseManager.GetWorldInfoForHole("Tutorial_Putt"));
        // The tutorial hole belongs to no world yet falls back silently, so this check has to come
        // before the unknown hole, which logs an error.
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
        Assert.Same(fallback, CourseManager.GetWorldInfoForHole("Nowhere_1"));
        Assert.Contains(Logged, e => e.Message == "World not found for holeId: Nowhere_1");
        Logged.Clear();
    }

    [Fact]
    public void Filters_of_the_list_and_of_worlds()
    {
        Assert.Equal([W.RiziVari, W.SnakeTemple, W.Pirates, W.DesertPyramids, W.Halloween], CourseManager.GetAllWorldsFilter().worldIds);
        // The filter of all worlds leaves MixAndMatch out, whereas the unlocked one starts with it
        // and omits the two worlds that must be owned.
        Assert.Equal([W.MixAndMatch, W.RiziVari, W.SnakeTemple, W.Pirates], CourseManager.GetAllUnlockedWorldsFilter().worldIds);
        Assert.Equal([W.Halloween], CourseManager.ConvertWorldToFilter(W.Halloween, false).worldIds);
    }

    [Fact]
    public void Updated_and_unique_world_filters()
    {
        PlayerOwns("p1", W.Halloween, W.RiziVari);
        PlayerOwns("p2", W.DesertPyramids);
        var pirates = new RiziVariGame { world = "Pirates", playerIds = ["p1", "p2"] };
        // A game set in a single world keeps that world alone, whatever its players own.
        Assert.Equal([W.Pirates], WorldFilterHelper.GenerateUpdatedWorldFilter(pirates).worldIds);

        var mixed = new RiziVariGame { world = "MixAndMatch", worldFilterIds = [W.Pirates], playerIds = ["p1", "p2"] };
        // The game's own filter comes first, then the unlocked worlds not yet listed, then what p1
        // and p2 own. The order counts, because it changes the courses drawn.
        Assert.Equal([W.Pirates, W.MixAndMatch, W.RiziVari, W.SnakeTemple, W.Halloween, W.DesertPyramids],
            WorldFilterHelper.GenerateUpdatedWorldFilter(mixed).worldIds);

        // RiziVari is open to everyone, so it is not unique to p1; p3, who owns nothing else, gets
        // an empty filter below.
        Assert.Equal([W.Halloween], WorldFilterHelper.GenerateUniqueWorldsWorldFilter("p1").worldIds);
        Assert.True(WorldFilterHelper.GenerateUniqueWorldsWorldFilter("").IsEmpty);
        PlayerOwns("p3", W.RiziVari);
        Assert.True(WorldFilterHelper.GenerateUniqueWorldsWorldFilter("p3").IsEmpty);
        // Combining keeps RiziVari, unlike the unique filter, and follows the order of the players
        // and of their worlds.
        Assert.Equal([W.Halloween, W.RiziVari, W.DesertPyramids], WorldFilterHelper.CombineWorldFilters(["p1", "p2"]).worldIds);
        Assert.Equal([W.Pirates], WorldFilterHelper.CombineWorldFilters(Filter(W.Pirates), "").worldIds);
    }

    [Fact]
    public void Without_a_manager_lookups_find_nothing()
    {
        SceneObject.DestroyImmediate(CourseManager.Instance!.SceneObject);
        Assert.Null(CourseManager.GetWorldInfo(W.RiziVari));
        Assert.Equal(0, CourseManager.GetWorldCount());
        Assert.Empty(CourseManager.GetWorlds());
        // Unlike the other lookups, which answer null, zero or an empty list, the one by hole
        // throws when there is no manager.
        Assert.Throws<InvalidOperationException>(() => CourseManager.GetWorldInfoForHole("RiziVari_1"));
    }

    [Fact]
    public void The_seed_lies_in_its_range()
    {
        var seed = CourseManager.GenerateSeed();
        // Both ends are allowed, and 1365 is also one of the seeds that the course test above
        // draws with.
        Assert.InRange(seed, 1, 1365);
    }
}

public class MainSceneTests : GameTest
{
    [Fact]
    public void The_main_scene_carries_the_course_manager_with_every_world()
    {
        // Layers, content and component types are registered before the load, so that the scene's
        // objects can be built from them.
        RiziVari.Game.Golf.GolfLayers.Define();
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(CourseManager).Assembly);
        SceneManager.LoadScene("Main");
        // A frame of zero length lets the loaded scene start up without any game time passing.
        Engine.Tick(0);
        Assert.Equal(PickerOrder, CourseManager.GetWorlds().Select(w => w.worldCourseName));
        Assert.Equal(W.RiziVari, CourseManager.GetWorldInfo("Atlantis")!.worldId);
        Assert.Equal(5, CourseManager.GenerateCourse(5, "RiziVari", 3, false).Count);
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }
}
