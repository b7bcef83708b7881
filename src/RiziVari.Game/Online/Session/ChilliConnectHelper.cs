/*
 * Answers questions about backend matches, stored games and player ids. The membership overloads
 * for Match, MinimalMatch and RiziVariGame pass their player lists to a few shared checks that
 * compare ids ordinally, so case matters. The challenge methods build on those checks and on
 * IsMatchOfTheDay, which for a list entry depends on what GamesManager has stored. Nothing here
 * keeps state of its own, but answers can change with the local player and the stored games.
 */
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;
using Match = RiziVari.Backend.Contracts.Matches.Match;
using MatchPlayer = RiziVari.Backend.Contracts.Matches.MatchPlayer;
using MinimalMatch = RiziVari.Backend.Contracts.Matches.MinimalMatch;

namespace RiziVari.Game.Online.Session;

/// <summary>Questions asked of backend matches and ids, the nudge request, and the backend's field messages.</summary>
public static partial class ChilliConnectHelper
{
    /// <summary>
    /// Null fails the pattern. Both bounds are included: 30 and 40 characters pass, 29 and 41 do
    /// not.
    /// </summary>
    public static bool IsValidPlayerId(string? playerId) =>
        playerId is { Length: >= 30 and <= 40 } && playerId.All(char.IsAsciiLetterOrDigit);

    /// <summary>Five groups of 8, 4, 4, 4 and 12 ASCII letters or digits joined by "-".</summary>
    public static bool IsValidMatchID(string? matchId)
    {
        if (matchId is null) return false;
        var groups = matchId.Split('-');
        int[] lengths = [8, 4, 4, 4, 12];
        // A missing or extra dash changes the number of groups and is refused here, which also
        // keeps the indexing of lengths in range.
        if (groups.Length != lengths.Length) return false;
        for (var i = 0; i < groups.Length; i++)
            if (groups[i].Length != lengths[i] || !groups[i].All(char.IsAsciiLetterOrDigit)) return false;
        return true;
    }

    public static bool Contains(IEnumerable<MatchPlayer> players, string playerId) =>
        players.Any(p => string.Equals(p.ChilliConnectId, playerId, StringComparison.Ordinal));

    /// <summary>
    /// Extra players are allowed, and an empty playerIds gives true because no id is missing.
    /// </summary>
    public static bool HasPlayers(IReadOnlyCollection<MatchPlayer> players, IEnumerable<string> playerIds) =>
        playerIds.All(id => Contains(players, id));

    /// <summary>
    /// Equal counts plus containment mean the same set, in any order, only if playerIds has no
    /// duplicates: A, A would pass against players A and B.
    /// </summary>
    public static bool IsBetweenPlayers(IReadOnlyCollection<MatchPlayer> players, IReadOnlyCollection<string> playerIds) =>
        players.Count == playerIds.Count && HasPlayers(players, playerIds);

    public static bool Contains(IEnumerable<string> ids, string playerId) => ids.Contains(playerId, StringComparer.Ordinal);

    public static bool HasPlayers(IReadOnlyCollection<string> ids, IEnumerable<string> playerIds) => playerIds.All(id => Contains(ids, id));

    public static bool IsBetweenPlayers(IReadOnlyCollection<string> ids, IReadOnlyCollection<string> playerIds) =>
        ids.Count == playerIds.Count && HasPlayers(ids, playerIds);

    public static bool HasPlayer(Match match, string playerId) => Contains(match.Players, playerId);

    public static bool HasPlayer(MinimalMatch match, string playerId) => Contains(match.Players, playerId);

    public static bool HasPlayer(RiziVariGame game, string playerId) => Contains(game.playerIds, playerId);

    public static bool HasPlayers(Match match, IEnumerable<string> playerIds) => HasPlayers(match.Players, playerIds);

    public static bool HasPlayers(MinimalMatch match, IEnumerable<string> playerIds) => HasPlayers(match.Players, playerIds);

    public static bool HasPlayers(RiziVariGame game, IEnumerable<string> playerIds) => HasPlayers(game.playerIds, playerIds);

    public static bool IsBetweenPlayers(Match match, IReadOnlyCollection<string> playerIds) => IsBetweenPlayers(match.Players, playerIds);

    public static bool IsBetweenPlayers(MinimalMatch match, IReadOnlyCollection<string> playerIds) => IsBetweenPlayers(match.Players, playerIds);

    public static bool IsBetweenPlayers(RiziVariGame game, IReadOnlyCollection<string> playerIds) => IsBetweenPlayers(game.playerIds, playerIds);

    /// <summary>
    /// Expects two different ids; the count of 2 then rules out a third player.
    /// </summary>
    public static bool IsBetweenPlayers(MinimalMatch match, string player1, string player2) =>
        match.Players.Count == 2 && Contains(match.Players, player1) && Contains(match.Players, player2);

    /// <summary>
    /// Finished and timed-out matches are refused whatever their turn data says. Otherwise the
    /// player must be among those the current turn waits for; a match without a current turn gives
    /// false.
    /// </summary>
    public static bool CanPlayerTakeTurn(Match match, string playerId)
    {
        if (match.State is MatchStates.COMPLETED or MatchStates.TIMEOUT) return false;
        return match.CurrentTurn?.Players is { } waitingFor && Contains(waitingFor, playerId);
    }

    public static bool CanTakeTurn(Match match) => CanPlayerTakeTurn(match, LocalPlayer.GetPlayerId());

    public static bool IsMatchOfTheDay(Match match) =>
        match.MatchTypeKey is MatchTypes.MATCH_OF_THE_DAY or MatchTypes.MATCH_OF_THE_DAY_DEVELOPMENT;

    /// <summary>A list entry carries no type: only a stored match game can say.</summary>
    public static bool IsMatchOfTheDay(MinimalMatch match) => GamesManager.GetMatchGame(match.MatchId)?.IsMatchOfTheDay() == true;

    /// <summary>
    /// For an ordinary match, the challenged player is the second in the list while the match is
    /// READY. A match of the day has its own rules, but is recognised only when its game is stored;
    /// without one it is judged as an ordinary match.
    /// </summary>
    public static bool IsChallengeForPlayer(MinimalMatch match, string playerId)
    {
        if (IsMatchOfTheDay(match))
        {
            if (match.State == MatchStates.IN_PROGRESS && GamesManager.GetMatchGame(match.MatchId) is { } stored)
            {
                var me = LocalPlayer.GetPlayerId();
                // A running match of the day stays a challenge until the local player has taken a
                // turn, provided he can take one now.
                return !stored.game.HasPlayerGotAnyTurns(me) && stored.game.CanTakeTurn(me);
            }
            // A READY match of the day is open to whoever is asked about, so list position does
            // not matter.
            if (match.State == MatchStates.READY) return true;
        }
        // The count test protects the index. With players A and B in that order, B is challenged
        // and A is not. The order of the list therefore carries meaning and must not be changed
        // before this call.
        return match.State == MatchStates.READY && match.Players.Count >= 2
            && string.Equals(match.Players[1].ChilliConnectId, playerId, StringComparison.Ordinal);
    }

    public static bool IsChallengeForLocalPlayer(MinimalMatch match) => IsChallengeForPlayer(match, LocalPlayer.GetPlayerId());

    /// <summary>
    /// For an ordinary match, true only when the opponent is listed first and the local player
    /// second.
    /// </summary>
    public static bool IsChallengeFrom(MinimalMatch match, string opponentId) =>
        IsBetweenPlayers(match, LocalPlayer.GetPlayerId(), opponentId) && IsChallengeForLocalPlayer(match);

    public static bool IsChallenge(MinimalMatch match) => match.Players.Any(p => IsChallengeForPlayer(match, p.ChilliConnectId));

    /// <summary>Backend players only: not empty, not a device-only player, not a bot.</summary>
    public static bool IsOnlinePlayer(string? playerId) =>
        !string.IsNullOrEmpty(playerId)
        && !playerId.Contains(RiziVariPlayerManager.LocalPlayerPrefix, StringComparison.Ordinal)
        && !playerId.Contains(RiziVariPlayerManager.AutomatonPlayerPrefix, StringComparison.Ordinal);

    /// <summary>
    /// Ranks states by number, READY highest. Null and states not listed, such as TIMEOUT, give 0.
    /// </summary>
    public static int GetMatchStatePriority(string? state) => state switch
    {
        MatchStates.READY => 4,
        MatchStates.IN_PROGRESS => 3,
        MatchStates.WAITING => 2,
        MatchStates.COMPLETED => 1,
        _ => 0,
    };

    /// <summary>The field's first backend message when the error data carries one, else the default.</summary>
    public static string ExtractPreciseErrorMessage(IReadOnlyDictionary<string, object>? errorData, string key, string defaultError)
    {
        if (errorData is null || !errorData.TryGetValue(key, out var value)) return defaultError;
        // Accepts a typed string list or an untyped list. An empty list, a first item that is not
        // a string, or a value that is no list, such as a bare string, ends in the default
        // message.
        var first = value switch
        {
            IReadOnlyList<string> list when list.Count > 0 => list[0],
            System.Collections.IList list when list.Count > 0 => list[0] as string,
            _ => null,
        };
        return first ?? defaultError;
    }
}
