using System.Globalization;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Online.Session;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;
using Match = RiziVari.Backend.Contracts.Matches.Match;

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

    /// <summary>The wrapper of a fetched backend match; without a record (no state yet) one is made from the match.</summary>
    public RiziVariMatchGame(Match match, RiziVariGame? game)
    {
        if (game is null)
        {
            game = new RiziVariGame
            {
                gameId = match.MatchId,
                gameMode = ChilliConnectHelper.IsMatchOfTheDay(match) ? RiziVariGame.GameMode.MatchOfTheDay : RiziVariGame.GameMode.HeadToHead,
            };
            foreach (var player in match.Players) game.playerIds.Add(player.ChilliConnectId);
        }
        this.game = game;
        game.gameId = match.MatchId;
        matchState = match.State;
        turnNumber = match.TurnNumber ?? 0;

        var settings = ChilliConnectManager.GetMatchTypeSettings(match.MatchTypeKey);
        turnStartTime = new SerializableDateTime(match.DateCreated);
        timeout = new SerializableDateTime(match.DateCreated.AddSeconds(settings.waitTimeOut));
        if (match.State == MatchStates.IN_PROGRESS)
        {
            // The current turn's start, else when the last turn was completed; neither leaves the waiting period.
            var turnStart = match.CurrentTurn?.DateStarted ?? match.LastTurn?.DateCompleted;
            if (turnStart is { } start)
            {
                turnStartTime = new SerializableDateTime(start);
                timeout = new SerializableDateTime(start.AddSeconds(settings.turnTimeOut));
            }
        }
        isPrivate = match.IsPrivate;
        matchType = match.MatchTypeKey;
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

    public string MatchId => game.gameId;

    public bool IsFriendChallenge => isPrivate;

    public bool IsMatchOfTheDay() => matchType is MatchTypes.MATCH_OF_THE_DAY or MatchTypes.MATCH_OF_THE_DAY_DEVELOPMENT;

    public bool IsHeadToHead() => matchType is MatchTypes.UNRANKED_VS_MATCH or MatchTypes.UNRANKED_VS_MATCH_DEVELOPMENT;

    public bool IsOnlineGame() => game.gameType is RiziVariGame.GameType.CasualVsGame or RiziVariGame.GameType.Tournament;

    public bool IsMatchActive() => matchState is MatchStates.IN_PROGRESS or MatchStates.WAITING or MatchStates.READY;

    public bool IsTimedOut() =>
        matchState == MatchStates.TIMEOUT || (IsMatchActive() && DateTime.UtcNow > timeout.AsDateTime().ToUniversalTime());

    /// <summary>Only a match nobody has joined may be abandoned.</summary>
    public bool CanBeAbandoned() => matchState == MatchStates.WAITING;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "RiziVariMatchGame----- \nMatchId: {0}\nmatchType: {1}\nmatchState: {2}\nturnNumber: {3}\nisPrivate: {4}",
            MatchId, matchType, matchState, turnNumber, isPrivate ? "True" : "False");
}
