using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Games;

/// <summary>Filters combined from players' owned worlds; each helper returns a new filter.</summary>
public static class WorldFilterHelper
{
    public static WorldFilter CombineWorldFilters(IEnumerable<string>? playerIds) => CombineWorldFilters(WorldFilter.Empty, playerIds);

    public static WorldFilter CombineWorldFilters(WorldFilter filter, IEnumerable<string>? playerIds)
    {
        var result = new WorldFilter(filter);
        if (playerIds is null) return result;
        foreach (var id in playerIds) result = CombineWorldFilters(result, id);
        return result;
    }

    public static WorldFilter CombineWorldFilters(WorldFilter filter, string? playerId) =>
        string.IsNullOrEmpty(playerId) ? new WorldFilter(filter) : filter.Add(WorldsOwned(playerId));

    /// <summary>The worlds from which the unplayed holes of a game are drawn again.</summary>
    public static WorldFilter GenerateUpdatedWorldFilter(RiziVariGame game)
    {
        if (game.world != CourseManager.MixAndMatchWorld) return CourseManager.ConvertWorldToFilter(game.world, false);
        var filter = new WorldFilter(game.worldFilterIds);
        filter = filter.Add(CourseManager.ConvertWorldToFilter(WorldId.MixAndMatch, false));
        return CombineWorldFilters(filter, game.playerIds);
    }

    /// <summary>The worlds the player owns that the local player has not unlocked.</summary>
    public static WorldFilter GenerateUniqueWorldsWorldFilter(string? playerId)
    {
        if (string.IsNullOrEmpty(playerId)) return WorldFilter.Empty;
        var result = WorldsOwned(playerId);
        foreach (var id in CourseManager.GetAllUnlockedWorldsFilter().Ids) result = result.Remove(id);
        return result;
    }

    private static WorldFilter WorldsOwned(string playerId) =>
        new(RiziVariPlayerManager.GetRiziVariPlayer(playerId).PublicProfile.worldsOwned);
}
