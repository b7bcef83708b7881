using RiziVari.Game.Core;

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

    public string MatchId => game.gameId;
}
