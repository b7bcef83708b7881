/*
 * Checks the set behaviour of world filters, the build's scene tables, the unlocked and premium
 * rules for worlds, and the filter property of a game. WorldsFixture supplies the short Filter
 * builder, Own, which adds an item to the static inventory, and Install, which loads the world
 * assets and must run before the course manager is asked about them.
 */
using RiziVari.Game.Games;
using RiziVari.Game.Tests.Core;
using static RiziVari.Game.Tests.Games.WorldsFixture;
using W = RiziVari.Game.Games.WorldId;

namespace RiziVari.Game.Tests.Games;

public class WorldFilterTests
{
    [Fact]
    public void Equality_is_by_set_not_by_order()
    {
        Assert.True(Filter(W.RiziVari, W.Pirates) == Filter(W.Pirates, W.RiziVari));
        Assert.True(Filter(W.RiziVari) != Filter(W.RiziVari, W.Pirates));
        // Comparing with another type gives false and does not throw.
        Assert.False(Filter(W.RiziVari).Equals("RiziVari"));
        Assert.Equal(Filter(W.RiziVari, W.Pirates).GetHashCode(), Filter(W.Pirates, W.RiziVari).GetHashCode());
        // The cast picks the constructor that takes one list. A null list equals the empty filter,
        // and a default value, whose constructor never ran, counts as empty too.
        Assert.True(WorldFilter.Empty == new WorldFilter((List<WorldId>?)null));
        Assert.True(default(WorldFilter).IsEmpty);
    }

    [Fact]
    public void Union_keeps_the_first_order_and_appends_new_worlds()
    {
        var left = Filter(W.Pirates, W.RiziVari);
        // RiziVari is in both filters and keeps its second place; Halloween is new and goes last.
        // The left filter stays as it was, because Add returns a new value.
        var union = left.Add(Filter(W.RiziVari, W.Halloween));
        Assert.Equal([W.Pirates, W.RiziVari, W.Halloween], union.worldIds);
        Assert.Equal([W.Pirates, W.RiziVari], left.worldIds);
        Assert.Equal([W.Pirates, W.RiziVari, W.Halloween], new WorldFilter([W.Pirates, W.RiziVari], [W.RiziVari, W.Halloween]).worldIds);
    }

    [Fact]
    public void Adding_a_held_world_or_removing_a_missing_one_gives_an_equal_copy()
    {
        // Even a call that changes nothing returns a filter with its own list, so two filters
        // never come to share one that a caller could alter.
        var f = Filter(W.RiziVari, W.Pirates);
        var added = f.Add(W.RiziVari);
        Assert.Equal(2, added.worldIds.Count);
        Assert.NotSame(f.worldIds, added.worldIds);
        var removed = f.Remove(W.Halloween);
        Assert.True(removed == f);
        Assert.NotSame(f.worldIds, removed.worldIds);
        Assert.Equal([W.Pirates], f.Remove(W.RiziVari).worldIds);
        Assert.True(f.Contains(W.Pirates));
    }

    [Fact]
    public void A_filter_stores_as_an_object_with_a_list_of_numbers()
    {
        var json = RiziVari.Runtime.Serialization.JsonFieldSerializer.Serialize(Filter(W.RiziVari, W.Halloween));
        // Worlds are stored by number, here 2 and 6, so renumbering the enum would change what
        // stored filters mean.
        Assert.Equal("{\"worldIds\":[2,6]}", json);
    }
}

public class BuildScenesTests : GameTest
{
    [Fact]
    public void The_release_table_holds_the_worlds_in_order_with_their_variants()
    {
        Assert.Equal(68, BuildScenes.activeLevels.Length);
        Assert.Equal(72, BuildScenes.GetReleaseBuildSceneCount());
        Assert.Equal(12, BuildScenes.GetTestBuildScenes().Count);
        Assert.Equal(2, BuildScenes.SetTinyTestBuildScenes().Count);
        var names = BuildScenes.activeLevels.Select(BuildScenes.SceneName).ToList();
        Assert.Equal(["RiziVari_1", "RiziVari_1_b", "RiziVari_2", "RiziVari_2_b", "RiziVari_3"], names.Take(5));
        // 15 + 10 + 10 + 17 + 16 makes the 68 active levels, so none lies outside these five
        // worlds.
        Assert.Equal([15, 10, 10, 17, 16], new[] { "RiziVari", "SnakeTemple", "Pirates", "DesertPyramids", "Halloween" }
            .Select(w => names.Count(n => n.StartsWith(w + "_", StringComparison.Ordinal))));
        // Entries are asset paths; SceneName cuts them down to the last part.
        Assert.Equal("Assets/RiziVari/Themes/Tolvane/Holes/RiziVari_10_b", BuildScenes.activeLevels[14]);
        Assert.Equal("Halloween_12", names[^1]);
        Assert.Equal("Tutorial_Putt", BuildScenes.SceneName(BuildScenes.tinyTestBuildScenes[0]));
    }

    [Fact]
    public void The_full_list_starts_with_main_and_holds_both_tutorial_lists_without_errors()
    {
        var all = BuildScenes.GetAllScenesActive();
        Assert.Equal(72, all.Count);
        Assert.Equal(BuildScenes.MainScene, all[0]);
        Assert.EndsWith("Tutorial_Scoring", all[^1]);
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }
}

public class WorldInfoTests : GameTest
{
    [Theory]
    [InlineData(true, "store_key", "", true, false)]
    [InlineData(false, "store_key", "WORLD_X", false, true)]
    [InlineData(false, "", "WORLD_X", false, false)]
    public void Unlocked_and_premium(bool byDefault, string purchaseKey, string owned, bool unlocked, bool premium)
    {
        if (owned.Length > 0) Own(owned);
        var world = new WorldInfo { unlockedByDefault = byDefault, purchaseKey = purchaseKey, inventoryKey = "WORLD_X" };
        // A world opens by default or by owning its inventory key. In the second row the column
        // says false, but WORLD_X is owned, so true is expected.
        Assert.Equal(unlocked || owned.Length > 0, WorldInfoHelper.IsUnlocked(world));
        // A purchase key is not enough: the first row has one, yet its world is unlocked by
        // default and so is not premium.
        Assert.Equal(premium || (!byDefault && purchaseKey.Length > 0), WorldInfoHelper.IsPremium(world));
        Assert.Equal(premium, WorldInfoHelper.IsPremiumAndUnlocked(world));
    }

    [Fact]
    public void The_content_defines_every_world_with_its_names()
    {
        Install();
        Assert.Equal(6, CourseManager.GetWorldCount());
        var desert = CourseManager.GetWorldInfo(W.DesertPyramids)!;
        Assert.Equal("DesertPyramids", desert.worldCourseName);
        Assert.Equal(desert.worldDisplayName + "_SHORT_DESCRIPTION", desert.worldDescription);
        Assert.True(WorldInfoHelper.IsPremium(desert));
        Assert.All(CourseManager.GetWorlds(), w => Assert.False(string.IsNullOrEmpty(w.inventoryKey)));
    }
}

public class GameWorldFilterTests
{
    [Fact]
    public void The_game_reads_its_filter_over_its_own_list_and_stores_one_written()
    {
        var game = new RiziVariGame { worldFilterIds = [W.Pirates] };
        // The getter wraps the game's own list without copying it, so a change to either shows in
        // both.
        Assert.Same(game.worldFilterIds, game.WorldFilter.worldIds);
        game.WorldFilter = WorldsFixture.Filter(W.RiziVari, W.Halloween);
        Assert.Equal([W.RiziVari, W.Halloween], game.worldFilterIds);
        // Writing a default filter leaves an empty list, not null.
        game.WorldFilter = default;
        Assert.Empty(game.worldFilterIds);
    }
}
