using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;
using MinimalMatch = RiziVari.Backend.Contracts.Matches.MinimalMatch;

namespace RiziVari.Game.Games;

/// <summary>Player queries shared by games and backend matches: the opponent, whether a match started, a rematch.</summary>
public static class GameAndMatchPlayerHelper
{
    /// <summary>The first id that is not <paramref name="me"/>; the empty text when there is none.</summary>
    public static string GetBestOpponentPlayerId(IReadOnlyList<string>? playerIds, string me)
    {
        if (playerIds is null) return "";
        foreach (var id in playerIds)
            if (id != me) return id;
        return "";
    }

    public static string GetBestOpponentPlayerId(IReadOnlyList<string>? playerIds) => GetBestOpponentPlayerId(playerIds, LocalPlayer.GetPlayerId());

    public static RiziVariPlayer GetBestOpponentPlayerData(RiziVariGame game) => GetBestOpponentPlayerData(game, LocalPlayer.GetPlayerId());

    public static RiziVariPlayer GetBestOpponentPlayerData(RiziVariGame game, string me) =>
        RiziVariPlayerManager.GetRiziVariPlayer(GetBestOpponentPlayerId(game.playerIds, me));

    public static RiziVariPlayer GetBestOpponentPlayerData(MinimalMatch minimalMatch, string me) =>
        RiziVariPlayerManager.GetRiziVariPlayer(GetBestOpponentPlayerId(minimalMatch.Players.Select(p => p.ChilliConnectId).ToList(), me));

    public static bool HasNotStarted(MinimalMatch minimalMatch) => minimalMatch.State is MatchStates.READY or MatchStates.WAITING;

    /// <summary>Not while an unfinished game or match with exactly these players exists, nor against a bot that never rematches.</summary>
    public static bool CanRematch(RiziVariGame game)
    {
        if (GamesManager.HasMatchBetweenPlayers(game.playerIds)) return false;
        var opponent = GetBestOpponentPlayerId(game.playerIds);
        return !AutomatonManager.IsAutomaton(opponent) || AutomatonManager.OffersRematch(opponent);
    }
}
