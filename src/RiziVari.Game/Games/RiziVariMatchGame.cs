using Match = RiziVari.Backend.Matches.Match;
using RiziVari.Game.Core;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;

namespace RiziVari.Game.Games;

/// <summary>A game record bound to a backend match: type, state, turn number, time-out, turn start, privacy.</summary>
[Serializable]
public class RiziVariMatchGame
{
    public RiziVariGame game = new();
    public string matchType = "";
    public string matchState = "";
    public int turnNumber;
    public SerializableDateTime timeout = SerializableDateTime.Now;
    public SerializableDateTime turnStartTime = SerializableDateTime.Now;
    public bool isPrivate;

    public RiziVariMatchGame()
    {
    }

    /// <summary>The wrapper of a game not (yet) on the backend; the match id becomes the game's id.</summary>
    public RiziVariMatchGame(RiziVariGame game, string matchId, string matchType, string matchState, int? turnNumber, bool isPrivate)
    {
        this.game = game;
        game.gameId = matchId;
        this.matchType = matchType;
        this.matchState = matchState;
        this.turnNumber = turnNumber ?? 0;
        this.isPrivate = isPrivate;
    }

    /// <summary>
    /// The match game of a full backend match; without a game record a fresh one is built from the match
    /// (its id, its players in order, head-to-head or match of the day).
    /// </summary>
    public RiziVariMatchGame(Match match, RiziVariGame? game)
    {
        this.game = game ?? NewGameFor(match);
        this.game.gameId = match.MatchId;
        matchType = match.MatchTypeKey ?? "";
        matchState = match.State ?? "";
        turnNumber = match.TurnNumber ?? 0;
        var expires = match.CurrentTurn?.TurnTimeout?.Expires ?? match.TurnTimeout?.Expires ?? match.WaitingTimeout?.Expires;
        timeout = new SerializableDateTime(expires is { } e ? DateTime.SpecifyKind(e, DateTimeKind.Utc) : DateTime.MaxValue);
        var started = match.CurrentTurn?.DateStarted ?? match.LastTurn?.DateCompleted ?? match.DateCreated;
        turnStartTime = new SerializableDateTime(DateTime.SpecifyKind(started, DateTimeKind.Utc));
        isPrivate = match.IsPrivate;
    }

    public string MatchId => game.gameId;

    public bool IsOnlineGame() => game.gameType is RiziVariGame.GameType.CasualVsGame or RiziVariGame.GameType.Tournament;

    public bool IsMatchOfTheDay() => matchType is MatchTypes.MATCH_OF_THE_DAY or MatchTypes.MATCH_OF_THE_DAY_DEVELOPMENT;

    /// <summary>An active match whose time-out has passed, or one the backend already timed out.</summary>
    public bool IsTimedOut() =>
        matchState == MatchStates.TIMEOUT
        || (matchState is MatchStates.IN_PROGRESS or MatchStates.WAITING or MatchStates.READY
            && DateTime.UtcNow > timeout.AsDateTime().ToUniversalTime());

    private static RiziVariGame NewGameFor(Match match)
    {
        var fresh = new RiziVariGame
        {
            gameId = match.MatchId,
            gameType = RiziVariGame.GameType.CasualVsGame,
            gameMode = match.MatchTypeKey is MatchTypes.MATCH_OF_THE_DAY or MatchTypes.MATCH_OF_THE_DAY_DEVELOPMENT
                ? RiziVariGame.GameMode.MatchOfTheDay
                : RiziVariGame.GameMode.HeadToHead,
        };
        foreach (var player in match.Players) fresh.playerIds.Add(player.ChilliConnectId);
        if (match.Properties.TryGetValue(CasualMatchProperties.World, out var world)) fresh.world = world;
        return fresh;
    }
}
