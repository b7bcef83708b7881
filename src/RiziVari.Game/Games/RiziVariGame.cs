using RiziVari.Game.Core;

namespace RiziVari.Game.Games;

/// <summary>The record of one game in every mode: players, course, turns, kind and mode.</summary>
[Serializable]
public class RiziVariGame
{
    public enum GameType
    {
        PassAndPlay = 0,
        CasualVsGame = 1,
        SinglePlayer = 2,
        Tournament = 3,
    }

    public enum GameMode
    {
        HeadToHead = 0,
        PassAndPlay = 1,
        MatchOfTheDay = 2,
        PlayAFriend = 3,
        DailyCup = 4,
        KingOfTheWorld = 5,
    }

    public string gameId = "";
    public string world = "";
    public List<WorldId> worldFilterIds = new();
    public List<string> course = new();
    public List<string> playerIds = new();
    public List<string> forfeitPlayerIds = new();
    public List<Turn> turns = new();
    public GameType gameType = GameType.PassAndPlay;
    public SerializableDateTime lastTurnTime = SerializableDateTime.UtcNow;
    public GameMode gameMode = GameMode.HeadToHead;

    public bool HasTurns => turns.Count > 0;

    public Turn? LastTurn => turns.Count > 0 ? turns[^1] : null;

    public bool IsPlayerInGame(string playerId) => playerIds.Contains(playerId);

    public int GetPlayerIndex(string playerId) => playerIds.IndexOf(playerId);
}
