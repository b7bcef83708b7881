/*
 * Decides whether an opponent may be reminded of his turn, and sends that reminder through a
 * backend script. Both CanBeNudged overloads compare the start of the current turn plus a
 * threshold in hours with the UTC clock; for a backend match the start comes from
 * GetBestTurnStartTime. That method and GetBestTimeoutTime prefer the game stored by GamesManager
 * and fall back on the expiry times in the match entry.
 */
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;
using MinimalMatch = RiziVari.Backend.Contracts.Matches.MinimalMatch;
using RunScriptRequest = RiziVari.Backend.Contracts.Scripts.RunScriptRequest;

namespace RiziVari.Game.Online.Session;

public static partial class ChilliConnectHelper
{
    /// <summary>An opponent who has had his turn for longer than the nudge threshold.</summary>
    public static bool CanBeNudged(MinimalMatch? match) =>
        match is { State: MatchStates.IN_PROGRESS, CanSubmitTurn: false }
        && GetBestTurnStartTime(match).AddHours(NudgeConstants.AfterTurnThresholdHours) < DateTime.UtcNow;

    /// <summary>
    /// Here the last turn's time marks when the opponent's wait began. A game exactly at the
    /// threshold already qualifies, because the comparison includes equality.
    /// </summary>
    public static bool CanBeNudged(RiziVariGame game) =>
        (game.gameType == RiziVariGame.GameType.CasualVsGame || IsBotGame(game))
        && !game.CanTakeTurn(LocalPlayer.GetPlayerId())
        && game.lastTurnTime.AsDateTime().ToUniversalTime().AddHours(NudgeConstants.AfterTurnThresholdHours) <= DateTime.UtcNow;

    /// <summary>
    /// A single-player game counts as a bot game when the automaton prefix occurs anywhere in at
    /// least one player id.
    /// </summary>
    private static bool IsBotGame(RiziVariGame game) =>
        game.gameType == RiziVariGame.GameType.SinglePlayer
        && game.playerIds.Exists(id => id.Contains(RiziVariPlayerManager.AutomatonPlayerPrefix, StringComparison.Ordinal));

    /// <summary>Asks the backend to remind the player of his turn; <paramref name="onSuccess"/> only when it accepted.</summary>
    public static void SendNudgeNotification(string playerId, Action? onSuccess)
    {
        // Each refusal below only logs and returns, so onSuccess is not called; the pattern also
        // binds the client used for the request.
        if (!ChilliConnectManager.IsLoggedIn() || ChilliConnectManager.ChilliConnect is not { } client)
        {
            ChilliConnectManager.Log("Cannot nudge when not logged in.");
            return;
        }
        if (playerId == LocalPlayer.GetPlayerId())
        {
            ChilliConnectManager.Log("Cannot send nudge to yourself.");
            return;
        }
        // Bots and device-only players have no backend account that the script could address.
        if (!IsOnlinePlayer(playerId))
        {
            ChilliConnectManager.Log("Can only nudege online players.");
            return;
        }
        var parameters = new Dictionary<string, string> { [CloudScript.NudgePlayer.Parameters.ToChilliConnectId] = playerId };
        client.CloudCode.RunScript(new RunScriptRequest(CloudScript.NudgePlayer.key, parameters), (_, _) =>
        {
            ChilliConnectManager.Log("Nudge sent.");
            onSuccess?.Invoke();
        }, (_, error) => ChilliConnectManager.LogError(error.ErrorDescription));
    }

    /// <summary>The stored turn start, else one worked back from a time-out, else the earliest time.</summary>
    public static DateTime GetBestTurnStartTime(MinimalMatch match)
    {
        // A stored game knows its real turn start, so nothing has to be worked back.
        if (GamesManager.GetMatchGame(match.MatchId) is { } stored) return stored.turnStartTime.AsDateTime().ToUniversalTime();
        // The match entry carries no type, so the unranked time-outs, in seconds, are assumed.
        var settings = ChilliConnectManager.GetMatchTypeSettings(MatchTypes.UNRANKED_VS_MATCH);
        // Expiry minus the allowed time gives the start: an expiry at 12:00:00 with a time-out of
        // 3600 seconds gives 11:00:00. A waiting time-out is preferred to a turn time-out.
        if (match.WaitingTimeout is { } waiting) return Utc(waiting.Expires).AddSeconds(-settings.waitTimeOut);
        if (match.TurnTimeout is { } turn) return Utc(turn.Expires).AddSeconds(-settings.turnTimeOut);
        // With nothing known, the turn counts as having started long ago in CanBeNudged.
        return DateTime.MinValue;
    }

    /// <summary>When the match runs out: now once timed out, else the best known expiry, else never.</summary>
    public static DateTime GetBestTimeoutTime(MinimalMatch match)
    {
        // Tested first, so that a stored game's expiry cannot override the backend's timed-out
        // state.
        if (match.State == MatchStates.TIMEOUT) return DateTime.UtcNow;
        if (GamesManager.GetMatchGame(match.MatchId) is { } stored) return stored.timeout.AsDateTime().ToUniversalTime();
        if (match.WaitingTimeout is { } waiting) return Utc(waiting.Expires);
        if (match.TurnTimeout is { } turn) return Utc(turn.Expires);
        return DateTime.MaxValue;
    }

    /// <summary>
    /// Relabels the time as UTC without shifting the clock value; ToUniversalTime would treat an
    /// unspecified kind as local and move it.
    /// </summary>
    private static DateTime Utc(DateTime time) => DateTime.SpecifyKind(time, DateTimeKind.Utc);
}
