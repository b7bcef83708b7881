namespace RiziVari.Game.Screens;

/// <summary>Collectors of the players the signed-in player has met.</summary>
public static class GameListHelper
{
    /// <summary>Players of the match history, the local player left out.</summary>
    public static HashSet<string> GetHistoricalPlayerIds()
    {
        var me = LocalPlayer.GetPlayerId();
        var ids = new HashSet<string>();
        foreach (var game in GamesManager.savedGames.matchGamesHistory ?? [])
            foreach (var id in game.game.playerIds)
                if (id != me) ids.Add(id);
        return ids;
    }

    /// <summary>Backend players of the active matches and the history, in that order.</summary>
    public static List<string> GetAllOpponentPlayerIds()
    {
        var me = LocalPlayer.GetPlayerId();
        var ids = new List<string>();
        var data = GamesManager.savedGames;
        foreach (var game in (data.matchGames ?? []).Concat(data.matchGamesHistory ?? []))
            foreach (var id in game.game.playerIds)
                if (id != me && RiziVariPlayerManager.IsOnlinePlayer(id) && !ids.Contains(id)) ids.Add(id);
        return ids;
    }
}
