using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Games;

/// <summary>The record of one game in every mode: players, course, turns, kind and mode, and the rules read from them.</summary>
[Serializable]
public class RiziVariGame : IBeforeSerialize, IAfterDeserialize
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

    public virtual void OnBeforeSerialize()
    {
    }

    public virtual void OnAfterDeserialize()
    {
        foreach (var turn in turns) turn?.Initalise(this);
    }

    public WorldFilter WorldFilter
    {
        get => WorldFilter.Wrap(worldFilterIds ??= new List<WorldId>());
        set => worldFilterIds = value.worldIds ?? new List<WorldId>();
    }

    public SerializableDateTime TurnExpireTime
    {
        get
        {
            var key = gameMode == GameMode.MatchOfTheDay ? Constants.ChilliConnect.MatchTypes.MATCH_OF_THE_DAY : Constants.ChilliConnect.MatchTypes.UNRANKED_VS_MATCH;
            if (DebugRizivari.IsDebugBuild) key += "_DEVELOPMENT";
            var seconds = ChilliConnectManager.GetMatchTypeSettings(key).turnTimeOut;
            return new SerializableDateTime(lastTurnTime.AsDateTime().ToUniversalTime().AddSeconds(seconds));
        }
    }

    public TimeSpan TurnTimeLeft => TurnExpireTime.AsDateTime().ToUniversalTime() - DateTime.UtcNow;

    public bool IsPlayerInGame(string playerId) => playerIds.Contains(playerId);

    public bool IsLastHole(int holeIndex) => course.Count == holeIndex + 1;

    public bool HasTurns => turns.Count > 0;

    public Turn? LastTurn => turns.Count > 0 ? turns[^1] : null;

    public int GetPlayerIndex(string playerId) => playerIds.IndexOf(playerId);

    public List<Turn> GetTurnsForPlayer(string playerId)
    {
        var list = new List<Turn>();
        foreach (var t in turns)
            if (t.playerIndex >= 0 && t.playerIndex < playerIds.Count && playerIds[t.playerIndex] == playerId) list.Add(t);
        return list;
    }

    /// <exception cref="ArgumentOutOfRangeException">The index is not a player of the game.</exception>
    public List<Turn> GetTurnsForPlayer(int playerIndex) => GetTurnsForPlayer(playerIds[playerIndex]);

    public List<Turn> GetTurnsForHoleIndex(int holeIndex) => turns.FindAll(t => t.holeIndex == holeIndex);

    public List<Turn> GetCurrentHoleTurns()
    {
        var hole = CurrentHoleIndex();
        return hole < 0 ? new List<Turn>() : GetTurnsForHoleIndex(hole);
    }

    public Turn? GetTurnForPlayerOnHoleIndex(string playerId, int holeIndex)
    {
        if (holeIndex < 0) return null;
        var own = GetTurnsForPlayer(playerId);
        return own.Count > holeIndex ? own[holeIndex] : null;
    }

    public Turn? GetTurnForPlayerOnHoleIndex(int playerIndex, int holeIndex) => GetTurnForPlayerOnHoleIndex(playerIds[playerIndex], holeIndex);

    public bool HasTurnForPlayerOnHoleIndex(string playerId, int holeIndex) => GetTurnForPlayerOnHoleIndex(playerId, holeIndex) is not null;

    public bool HasTurnForPlayerOnHoleIndex(int playerIndex, int holeIndex) => GetTurnForPlayerOnHoleIndex(playerIndex, holeIndex) is not null;

    /// <summary>A turn recorded as a single sinking event (as bots record theirs) has nothing to replay.</summary>
    public bool HasReplayForPlayerOnHoleIndex(int playerIndex, int holeIndex)
    {
        if (playerIndex < 0 || playerIndex >= playerIds.Count) return false;
        var turn = GetTurnForPlayerOnHoleIndex(playerIndex, holeIndex);
        return turn is { HasKeyframes: true, Complete: true } && turn.keyframes[0].KeyframeType != Golf.Recording.KeyframeType.EnterHole;
    }

    public bool HasPlayerGotAnyTurns(string playerId) => GetTurnsForPlayer(playerId).Count > 0;

    public bool HasPlayerCompletedAnyTurns(int playerIndex) => GetTurnsForPlayer(playerIndex).Exists(t => t.Complete);

    public int GetScoreForPlayerOnHoleIndex(string playerId, int holeIndex)
    {
        var turn = GetTurnForPlayerOnHoleIndex(playerId, holeIndex);
        return turn is null ? 0 : GetScoreMultiplierForHoleIndex(playerId, holeIndex) * turn.GetTurnScore();
    }

    public int GetScoreMultiplierForHoleIndex(string playerId, int holeIndex) => HasTurnForPlayerOnHoleIndex(playerId, holeIndex) ? 1 : 0;

    public int GetScoreForPlayer(string playerId)
    {
        var count = GetTurnsForPlayer(playerId).Count;
        var total = 0;
        for (var i = 0; i < count; i++) total += GetScoreForPlayerOnHoleIndex(playerId, i);
        return Math.Max(0, total);
    }

    public List<int> GetPlayerScores() => playerIds.ConvertAll(GetScoreForPlayer);

    private bool HasForfeited(string playerId) => forfeitPlayerIds.Contains(playerId);

    private int RemainingPlayerCount() => playerIds.Count(id => !HasForfeited(id));

    /// <summary>Holes the player has finished: his turns, less an unfinished last one.</summary>
    private int FinishedHoleCount(string playerId)
    {
        var own = GetTurnsForPlayer(playerId);
        return own.Count > 0 && !own[^1].Complete ? own.Count - 1 : own.Count;
    }

    // A player without turns has no last turn to have completed: a record whose course is not drawn yet
    // (a match of the day nobody has started) is unplayed, not finished.
    private bool HasFinishedCourse(string playerId) => course.Count > 0 && FinishedHoleCount(playerId) >= course.Count;

    /// <summary>
    /// Once every player still in the game has finished the course, the game is over even when a player
    /// who forfeited earlier never played his holes; otherwise the current hole would run past the course.
    /// </summary>
    public bool IsComplete
    {
        get
        {
            if (playerIds.Count == 0) return false;
            var remaining = RemainingPlayerCount();
            if (playerIds.Count >= 2 && remaining == 1) return true;
            if (remaining == 0) return playerIds.TrueForAll(HasFinishedCourse);
            return playerIds.Where(id => !HasForfeited(id)).All(HasFinishedCourse);
        }
    }

    public bool IsTied
    {
        get
        {
            if (!IsComplete) return false;
            var remaining = RemainingPlayerCount();
            if (remaining == 0) return true;
            if (remaining == 1) return false;
            var highest = 0;
            var tied = false;
            foreach (var id in playerIds)
            {
                if (HasForfeited(id)) continue;
                var score = GetScoreForPlayer(id);
                if (score > highest)
                {
                    highest = score;
                    tied = false;
                }
                else if (score == highest)
                {
                    tied = true;
                }
            }
            return tied;
        }
    }

    /// <summary>The best remaining player, the earliest among equals; a tied game yields one too, so ask <see cref="IsTied"/> first.</summary>
    public string GetWinner()
    {
        if (!IsComplete) return "";
        var winner = "";
        var best = int.MinValue;
        foreach (var id in playerIds)
        {
            if (HasForfeited(id)) continue;
            var score = GetScoreForPlayer(id);
            if (score > best)
            {
                best = score;
                winner = id;
            }
        }
        return winner;
    }

    public bool HasWinner() => GetWinner().Length > 0;

    public bool IsAbandonded => playerIds.Count > 0 && forfeitPlayerIds.Count >= playerIds.Count;

    public List<string> GetPlayersWaitingFor()
    {
        if (IsComplete) return new List<string>();
        var waiting = new List<string>(playerIds);
        foreach (var turn in GetCurrentHoleTurns())
            if (turn.Complete && turn.playerIndex >= 0 && turn.playerIndex < playerIds.Count) waiting.Remove(playerIds[turn.playerIndex]);
        return waiting;
    }

    /// <summary>The first hole that not every remaining player has finished; a turn in progress holds the game on its hole.</summary>
    public int CurrentHoleIndex()
    {
        if (IsComplete) return -1;
        if (turns.Count == 0) return 0;
        var last = turns[^1];
        if (!last.Complete) return last.holeIndex;
        var current = -1;
        foreach (var id in playerIds)
        {
            if (HasForfeited(id)) continue;
            var finished = FinishedHoleCount(id);
            if (current < 0 || finished < current) current = finished;
        }
        if (current < 0) return 0;
        // Never past the course, whatever the list holds.
        return course.Count > 0 ? Math.Min(current, course.Count - 1) : current;
    }

    public string CurrentHoleId()
    {
        var hole = CurrentHoleIndex();
        return hole >= 0 && hole < course.Count ? course[hole] : "";
    }

    public int GetHolesWithTurnsCount()
    {
        if (IsComplete) return course.Count;
        return LastTurn is { } last ? last.holeIndex + 1 : 0;
    }

    /// <summary>The player's unfinished turn, or a new one for his next hole (appended); none past the course.</summary>
    public Turn? GetCurrentTurn(int playerIndex)
    {
        if (playerIndex < 0 || playerIndex >= playerIds.Count) return null;
        var own = GetTurnsForPlayer(playerIndex);
        if (own.Count > 0 && !own[^1].Complete) return own[^1];
        if (own.Count >= course.Count) return null;
        var turn = new Turn(this, playerIndex, own.Count, Constants.RiziVariRules.StrokeLimit);
        turns.Add(turn);
        return turn;
    }

    public Turn? GetCurrentTurn(string playerId) => GetCurrentTurn(GetPlayerIndex(playerId));

    public bool CanTakeTurn(string playerId)
    {
        if (IsComplete) return false;
        var hole = CurrentHoleIndex();
        if (hole < 0 || !playerIds.Contains(playerId)) return false;
        var turn = GetTurnForPlayerOnHoleIndex(playerId, hole);
        return turn is null || !turn.Complete;
    }

    public int RandomSeed(int holeIndex) => unchecked(holeIndex + StableHash(gameId));

    public int CurrentHoleRandomSeed() => RandomSeed(CurrentHoleIndex());

    /// <summary>A string hash that is the same in every run and on every device.</summary>
    internal static int StableHash(string? text)
    {
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in text ?? "")
            {
                hash ^= c;
                hash *= 16777619;
            }
            return hash;
        }
    }
}
