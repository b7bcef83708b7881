using MinimalMatch = RiziVari.Backend.Matches.MinimalMatch;
using RiziVari.Game.Online;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;

namespace RiziVari.Game.Games;

/// <summary>Who the opponent of a game or a backend match is, and whether a match has started.</summary>
public static class GameAndMatchPlayerHelper
{
    /// <summary>The first id that is not <paramref name="me"/> (the signed-in player by default); empty when none.</summary>
    public static string GetBestOpponentPlayerId(IEnumerable<string> playerIds, string? me = null)
    {
        me ??= LocalPlayer.GetPlayerId();
        foreach (var id in playerIds)
            if (!string.Equals(id, me, StringComparison.Ordinal)) return id;
        return "";
    }

    /// <summary>The directory's player of the opponent; a fresh default player when there is none.</summary>
    public static RiziVariPlayer GetBestOpponentPlayerData(RiziVariGame game, string? me = null) =>
        RiziVariPlayerManager.GetRiziVariPlayer(GetBestOpponentPlayerId(game.playerIds, me));

    public static RiziVariPlayer GetBestOpponentPlayerData(MinimalMatch match, string? me = null) =>
        RiziVariPlayerManager.GetRiziVariPlayer(GetBestOpponentPlayerId(match.Players.Select(p => p.ChilliConnectId), me));

    public static bool HasNotStarted(MinimalMatch match) => match.State is MatchStates.READY or MatchStates.WAITING;
}
