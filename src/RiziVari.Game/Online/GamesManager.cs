using MinimalMatch = RiziVari.Backend.Matches.MinimalMatch;
using RiziVari.Game.Core;
using RiziVari.Game.Games;
using RiziVari.Runtime;
using RiziVari.Runtime.Serialization;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;

namespace RiziVari.Game.Online;

/// <summary>
/// The store of the signed-in player's games: cached match records, the results history and the local
/// games, kept in the per-player file "GamesManager.json"; and the backend match list, which the
/// match sync keeps up to date.
/// </summary>
public static class GamesManager
{
    public const string fileName = "GamesManager.json";
    public const int GameHistoryLimit = 10;
    public const int GAME_EXPIRE_HOURS = 72;

    public static GamesManagerData savedGames = GamesManagerData.Empty;
    public static readonly List<string> unseenMatchResults = new();
    public static readonly List<MinimalMatch> minimalMatches = new();
    public static DebugLogger logger = new("GamesManager: ");

    public static event Action? onGamesListChanged;
    public static event Action<RiziVariGame>? onGameAddedToHistory;

    static GamesManager() => Engine.ResetHooks += () =>
    {
        savedGames = GamesManagerData.Empty;
        unseenMatchResults.Clear();
        minimalMatches.Clear();
        logger = new DebugLogger("GamesManager: ");
        onGamesListChanged = null;
        onGameAddedToHistory = null;
    };

    public static List<RiziVariGame> GetLocalGames() => savedGames.localGames;

    public static List<RiziVariMatchGame> GetMatchHistory() => savedGames.matchGamesHistory;

    public static List<MinimalMatch> GetMinimalMatches() => minimalMatches;

    public static bool HasMinimalMatch(string matchId) => GetMinimalMatch(matchId) is not null;

    public static MinimalMatch? GetMinimalMatch(string matchId) => minimalMatches.Find(m => m.MatchId == matchId);

    /// <summary>A new list of the history's games that have a bot among their players.</summary>
    public static List<RiziVariMatchGame> GetMatchHistoryWithAutomaton() =>
        savedGames.matchGamesHistory.FindAll(m =>
            m.game.playerIds.Exists(id => id.Contains(RiziVariPlayerManager.AutomatonPlayerPrefix, StringComparison.Ordinal)));

    /// <summary>Replaces the list entry by a copy with this state and submit flag; none when the id is not listed.</summary>
    public static MinimalMatch? ManuallyUpdateMinimalMatch(string matchId, string matchState, bool canSubmitTurn, bool fireEvent)
    {
        var index = minimalMatches.FindIndex(m => m.MatchId == matchId);
        if (index < 0) return null;
        var updated = minimalMatches[index] with { State = matchState, CanSubmitTurn = canSubmitTurn };
        minimalMatches[index] = updated;
        if (fireEvent) onGamesListChanged?.Invoke();
        return updated;
    }

    /// <summary>Removes the list entry and the cached record of the match.</summary>
    public static void RemoveMatch(string matchId)
    {
        minimalMatches.RemoveAll(m => m.MatchId == matchId);
        savedGames.matchGames.RemoveAll(m => m.MatchId == matchId);
        onGamesListChanged?.Invoke();
    }

    public static void PrintStateForMatch(string matchId)
    {
        var entry = GetMinimalMatch(matchId);
        var record = GetMatchGame(matchId);
        logger.Log($"{matchId}: list {entry?.State ?? "none"} turn {entry?.TurnNumber?.ToString() ?? "none"}, "
            + $"record {record?.matchState ?? "none"} turn {record?.turnNumber.ToString() ?? "none"}");
    }

    /// <summary>An unfinished local game, or an active backend match, has exactly these players.</summary>
    public static bool HasMatchBetweenPlayers(IReadOnlyCollection<string> playerIds)
    {
        static bool Same(IReadOnlyCollection<string> a, IReadOnlyCollection<string> b) => a.Count == b.Count && a.All(b.Contains);
        if (savedGames.localGames.Exists(g => !g.IsComplete && Same(g.playerIds, playerIds))) return true;
        if (savedGames.matchGames.Exists(m => m.IsMatchActive() && Same(m.game.playerIds, playerIds))) return true;
        return minimalMatches.Exists(m => m.State is MatchStates.WAITING or MatchStates.READY or MatchStates.IN_PROGRESS && ChilliConnectHelper.IsBetweenPlayers(m, playerIds));
    }

    public static bool HasMatchGame(string matchId) => GetMatchGame(matchId) is not null;

    /// <summary>The cached record of the match: current matches first, then the history.</summary>
    public static RiziVariMatchGame? GetMatchGame(string matchId) =>
        savedGames.matchGames.Find(m => m.MatchId == matchId) ?? savedGames.matchGamesHistory.Find(m => m.MatchId == matchId);

    /// <summary>Stores a local game by its type; head-to-head games go through the match store.</summary>
    public static void SaveGame(RiziVariGame game)
    {
        switch (game.gameType)
        {
            case RiziVariGame.GameType.SinglePlayer:
            case RiziVariGame.GameType.PassAndPlay:
                var index = savedGames.localGames.FindIndex(g => g.gameId == game.gameId);
                if (index >= 0) savedGames.localGames[index] = game;
                else savedGames.localGames.Add(game);
                break;
            case RiziVariGame.GameType.CasualVsGame:
                Log.Error("Use SaveMatch() to save a CasualVsGame.");
                break;
        }
        onGamesListChanged?.Invoke();
    }

    public static void RemoveGame(RiziVariGame game) => RemoveGame(game.gameId);

    public static void RemoveGame(string gameId)
    {
        var index = savedGames.localGames.FindIndex(g => g.gameId == gameId);
        if (index >= 0) savedGames.localGames.RemoveAt(index);
        onGamesListChanged?.Invoke();
    }

    /// <summary>Puts a finished local game at the front of the history as a completed private match.</summary>
    public static void SaveToGameHistory(RiziVariGame game)
    {
        var wrapped = new RiziVariMatchGame(game, game.gameId, MatchTypes.UNRANKED_VS_MATCH, MatchStates.COMPLETED, game.turns.Count, true);
        var history = savedGames.matchGamesHistory;
        var existing = history.FindIndex(m => m.MatchId == wrapped.MatchId);
        if (existing >= 0) history.RemoveAt(existing);
        else onGameAddedToHistory?.Invoke(game);
        history.Insert(0, wrapped);
        if (history.Count > GameHistoryLimit) history.RemoveRange(GameHistoryLimit, history.Count - GameHistoryLimit);
        onGamesListChanged?.Invoke();
    }

    public static void MarkShownMatchResult(string matchId) => unseenMatchResults.Remove(matchId);

    /// <summary>
    /// Writes the store, leaving out pass-and-play games and local games whose last turn is over 72 hours
    /// old. A game that cannot be written is left out of the file (the others are written) and reported
    /// by <see cref="RecordsNotSavedException"/>; it stays in memory.
    /// </summary>
    public static void SaveToDisk()
    {
        var expiry = DateTime.UtcNow.AddHours(-GAME_EXPIRE_HOURS);
        var faults = new List<string>();
        var kept = savedGames.localGames.FindAll(g => g.gameType != RiziVariGame.GameType.PassAndPlay && !Expired(g, expiry));
        var data = new GamesManagerData(
            SaveFileSystem.Writable(savedGames.matchGames, "matchGames", faults),
            SaveFileSystem.Writable(savedGames.matchGamesHistory, "matchGamesHistory", faults),
            SaveFileSystem.Writable(kept, "localGames", faults));
        var name = SaveFileSystem.GetPlayerSpecificFileName(fileName);
        SaveFileSystem.SaveFile(name, JsonFieldSerializer.Serialize(data));
        if (faults.Count > 0) throw new RecordsNotSavedException(name, faults);
    }

    // A stored date out of the calendar's range cannot say the game is old; the game is kept.
    private static bool Expired(RiziVariGame game, DateTime expiry)
    {
        try
        {
            return game.lastTurnTime.AsDateTime().ToUniversalTime() < expiry;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Clears the store and reads the file; an unreadable file is kept aside and gives the empty store.</summary>
    public static void LoadFromDisk()
    {
        savedGames = GamesManagerData.Empty;
        if (SaveFileSystem.TryReadJson<GamesManagerData>(SaveFileSystem.GetPlayerSpecificFileName(fileName), out var data) == ReadResult.Read)
        {
            data!.matchGames ??= new();
            data.matchGamesHistory ??= new();
            data.localGames ??= new();
            savedGames = data;
        }
        onGamesListChanged?.Invoke();
    }
}
