using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Screens;

/// <summary>The refresh of games and players that the start-up flow and the game list run, and the id collectors.</summary>
public static class GameListHelper
{
    /// <summary>
    /// The match list (throttled unless forced), then the names it carries and the stale opponents'
    /// profiles; either action may be left out.
    /// </summary>
    public static void RefreshGamesAndPlayers(bool forceRefresh, Action? onSuccess, Action? onFailed) =>
        GamesManager.RefreshOnlineGames(forceRefresh, () =>
        {
            AutomatonManager.UpdateGames(false);
            RiziVariPlayerManagerHelper.UpdatePlayerDisplayNames(GamesManager.minimalMatches, true);
            RefreshPlayerPublicProfiles();
            onSuccess?.Invoke();
        }, onFailed);

    public static void RefreshPlayerPublicProfiles()
    {
        var ids = GetAllOpponentPlayerIds();
        if (ids.Count > 0) RiziVariPlayerManager.RefreshPlayerProfiles(ids, false);
    }

    /// <summary>Players of the online games of the history, newest game first.</summary>
    public static List<string> GetHistoricalPlayerIds()
    {
        var ids = new List<string>();
        foreach (var game in GamesManager.GetMatchHistory())
            if (game.IsOnlineGame())
                foreach (var id in game.game.playerIds) AddOnce(ids, id);
        return ids;
    }

    public static List<string> GetActivePlayerIds()
    {
        var ids = new List<string>();
        foreach (var match in GamesManager.GetMinimalMatches())
            foreach (var player in match.Players) AddOnce(ids, player.ChilliConnectId);
        return ids;
    }

    public static List<string> GetAllOpponentPlayerIds()
    {
        var ids = GetHistoricalPlayerIds();
        foreach (var id in GetActivePlayerIds()) AddOnce(ids, id);
        return ids;
    }

    private static void AddOnce(List<string> ids, string id)
    {
        if (!ids.Contains(id)) ids.Add(id);
    }
}
