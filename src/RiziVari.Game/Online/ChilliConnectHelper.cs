using Match = RiziVari.Backend.Matches.Match;
using MinimalMatch = RiziVari.Backend.Matches.MinimalMatch;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;

namespace RiziVari.Game.Online;

/// <summary>Questions asked of backend matches.</summary>
public static class ChilliConnectHelper
{
    public static bool IsMatchOfTheDay(Match match) =>
        match.MatchTypeKey is MatchTypes.MATCH_OF_THE_DAY or MatchTypes.MATCH_OF_THE_DAY_DEVELOPMENT;

    /// <summary>The match has exactly as many players as the list and holds each of them.</summary>
    public static bool IsBetweenPlayers(MinimalMatch minimalMatch, IReadOnlyCollection<string> playerIds)
    {
        if (minimalMatch.Players.Count != playerIds.Count) return false;
        foreach (var id in playerIds)
        {
            var found = false;
            foreach (var player in minimalMatch.Players)
                if (player.ChilliConnectId == id) found = true;
            if (!found) return false;
        }
        return true;
    }
}
