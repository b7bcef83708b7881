using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;
using MinimalMatch = RiziVari.Backend.Contracts.Matches.MinimalMatch;

namespace RiziVari.Game.Online.Matches;

/// <summary>
/// The store of the signed-in player's games: the stored state of matches in play, the results history
/// and the local games, kept in the per-player file "GamesManager.json"; and the backend match list,
/// which the match sync keeps up to date.
/// </summary>
public static partial class GamesManager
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
        ResetSync(11);
    };

    public static void Log(string text) => logger.Log(text);

    public static void LogError(string text) => logger.LogError(text);

    private static void RaiseGamesListChanged() => onGamesListChanged?.Invoke();

    public static List<RiziVariGame> GetLocalGames() => savedGames.localGames;

    public static List<RiziVariMatchGame> GetMatchHistory() => savedGames.matchGamesHistory;

    public static List<MinimalMatch> GetMinimalMatches() => minimalMatches;

    public static bool HasMinimalMatch(string matchId) => GetMinimalMatch(matchId) is not null;

    public static MinimalMatch? GetMinimalMatch(string matchId) => minimalMatches.Find(m => m.MatchId == matchId);

    public static bool HasMatchGame(string matchId) => GetMatchGame(matchId) is not null;

    /// <summary>The stored match game: current matches first, then the history.</summary>
    public static RiziVariMatchGame? GetMatchGame(string matchId) =>
        savedGames.matchGames.Find(m => m.MatchId == matchId) ?? savedGames.matchGamesHistory.Find(m => m.MatchId == matchId);

    public static bool HasLocalGame(RiziVariGame game) => HasLocalGame(game.gameId);

    public static bool HasLocalGame(string gameId) => savedGames.localGames.Exists(g => g.gameId == gameId);

    public static List<RiziVariMatchGame> GetMatchHistoryWithOpponent(string playerId) =>
        savedGames.matchGamesHistory.FindAll(m => m.game.playerIds.Contains(playerId));

    /// <summary>A new list of the history's games that have a bot among their players.</summary>
    public static List<RiziVariMatchGame> GetMatchHistoryWithAutomaton() =>
        savedGames.matchGamesHistory.FindAll(m =>
            m.game.playerIds.Exists(id => id.Contains(RiziVariPlayerManager.AutomatonPlayerPrefix, StringComparison.Ordinal)));

    /// <summary>A game not yet over with exactly these players: listed, stored or local.</summary>
    public static bool HasMatchBetweenPlayers(IReadOnlyCollection<string> playerIds) =>
        minimalMatches.Exists(m => m.State != MatchStates.COMPLETED && GetMatchGame(m.MatchId) is not { game.IsComplete: true }
                                   && ChilliConnectHelper.IsBetweenPlayers(m, playerIds))
        || savedGames.matchGames.Exists(m => !m.game.IsComplete && ChilliConnectHelper.IsBetweenPlayers(m.game, playerIds))
        || savedGames.localGames.Exists(g => !g.IsComplete && ChilliConnectHelper.IsBetweenPlayers(g, playerIds));

    /// <summary>The same, for games nobody has played a turn of yet.</summary>
    public static bool HasUnstartedMatchAgainstPlayers(IReadOnlyCollection<string> playerIds) =>
        minimalMatches.Exists(m => m.State != MatchStates.COMPLETED && GameAndMatchPlayerHelper.HasNotStarted(m)
                                   && GetMatchGame(m.MatchId) is not { game.IsComplete: true }
                                   && ChilliConnectHelper.IsBetweenPlayers(m, playerIds))
        || savedGames.matchGames.Exists(m => !m.game.IsComplete && m.game.turns.Count == 0 && ChilliConnectHelper.IsBetweenPlayers(m.game, playerIds))
        || savedGames.localGames.Exists(g => !g.IsComplete && g.turns.Count == 0 && ChilliConnectHelper.IsBetweenPlayers(g, playerIds));

    /// <summary>Games waiting for the signed-in player: challenges and turns he can take.</summary>
    public static int GetOnlineTurnsAvailable()
    {
        var me = LocalPlayer.GetPlayerId();
        var count = 0;
        foreach (var match in minimalMatches)
            if (ChilliConnectHelper.IsChallengeForLocalPlayer(match) || match.CanSubmitTurn) count++;
        foreach (var game in savedGames.localGames)
        {
            if (game.gameType != RiziVariGame.GameType.SinglePlayer || !game.CanTakeTurn(me)) continue;
            if (game.turns.Count == 0 && (game.playerIds.Count == 0 || game.playerIds[0] != me)) continue;
            count++;
        }
        return count;
    }

    /// <summary>Players of listed matches, befriendable bots of local games, then players of the history, without repeats and without the signed-in player.</summary>
    public static List<string> GetRecentOpponentsIds()
    {
        var ids = new List<string>();
        void Add(string id)
        {
            if (!ids.Contains(id)) ids.Add(id);
        }
        foreach (var match in minimalMatches)
            foreach (var player in match.Players) Add(player.ChilliConnectId);
        // Bots of single-player games count when they may be befriended.
        foreach (var game in savedGames.localGames)
            if (game.gameType == RiziVariGame.GameType.SinglePlayer)
                foreach (var id in game.playerIds)
                    if (FriendsManager.BotMayBeFriend(id)) Add(id);
        foreach (var history in savedGames.matchGamesHistory)
            foreach (var id in history.game.playerIds) Add(id);
        ids.Remove(LocalPlayer.GetPlayerId());
        return ids;
    }

    public static List<RiziVariMatchGame> GetUnseenMatchResults()
    {
        var list = new List<RiziVariMatchGame>();
        foreach (var id in unseenMatchResults)
            if (GetMatchGame(id) is { } game) list.Add(game);
        return list;
    }

    public static bool UnseenMatchResult(string matchId) => unseenMatchResults.Contains(matchId);

    public static void MarkShownMatchResult(string matchId) => unseenMatchResults.Remove(matchId);

    /// <summary>
    /// Stores a local game by its type; head-to-head games go through the match store. A single-player game
    /// is written to the device at once, so it survives the app being killed.
    /// </summary>
    public static void SaveGame(RiziVariGame game)
    {
        switch (game.gameType)
        {
            case RiziVariGame.GameType.SinglePlayer:
            case RiziVariGame.GameType.PassAndPlay:
                var index = savedGames.localGames.FindIndex(g => g.gameId == game.gameId);
                if (index >= 0)
                {
                    savedGames.localGames[index] = game;
                    savedGames.localGames.RemoveAll(g => g.gameId == game.gameId && !ReferenceEquals(g, game));
                }
                else savedGames.localGames.Add(game);
                if (KeptOnDevice(game)) LoadSaveManager.SaveGamesToDisk();
                break;
            case RiziVariGame.GameType.CasualVsGame:
                LogError("Use SaveMatch() to save a CasualVsGame.");
                break;
        }
        RaiseGamesListChanged();
    }

    // Pass-and-play games live in memory only; the file never holds them.
    private static bool KeptOnDevice(RiziVariGame game) => game.gameType != RiziVariGame.GameType.PassAndPlay;

    public static void RemoveGame(RiziVariGame game) => RemoveGame(game.gameId);

    public static void RemoveGame(string gameId)
    {
        var index = savedGames.localGames.FindIndex(g => g.gameId == gameId);
        if (index >= 0)
        {
            var removed = savedGames.localGames[index];
            savedGames.localGames.RemoveAt(index);
            if (KeptOnDevice(removed)) LoadSaveManager.SaveGamesToDisk();
        }
        RaiseGamesListChanged();
    }

    /// <summary>Stores the state of a listed match in play, on the device too; a finished or unlisted match is not stored.</summary>
    public static void SaveMatch(RiziVariMatchGame matchGame)
    {
        if (matchGame.game.IsComplete || !HasMinimalMatch(matchGame.MatchId)) return;
        SaveMatchGame(matchGame);
        LoadSaveManager.SaveGamesToDisk();
        RaiseGamesListChanged();
    }

    public static void SaveMatchGame(RiziVariMatchGame matchGame)
    {
        var index = savedGames.matchGames.FindIndex(m => m.MatchId == matchGame.MatchId);
        if (index >= 0) savedGames.matchGames[index] = matchGame;
        else savedGames.matchGames.Add(matchGame);
    }

    public static void RemoveMatchQuietly(string matchId)
    {
        var entry = minimalMatches.FindIndex(m => m.MatchId == matchId);
        if (entry >= 0) minimalMatches.RemoveAt(entry);
        var stored = savedGames.matchGames.FindIndex(m => m.MatchId == matchId);
        if (stored >= 0) savedGames.matchGames.RemoveAt(stored);
    }

    /// <summary>Removes the list entry and the stored state of the match.</summary>
    public static void RemoveMatch(string matchId)
    {
        RemoveMatchQuietly(matchId);
        RaiseGamesListChanged();
    }

    /// <summary>A finished match enters the history at the front (at most 10); one already there is replaced in place.</summary>
    public static void SaveToGameHistory(RiziVariMatchGame matchGame)
    {
        var history = savedGames.matchGamesHistory;
        var existing = history.FindIndex(m => m.MatchId == matchGame.MatchId);
        if (existing >= 0)
        {
            history[existing] = matchGame;
            return;
        }
        onGameAddedToHistory?.Invoke(matchGame.game);
        if (!unseenMatchResults.Contains(matchGame.MatchId)) unseenMatchResults.Add(matchGame.MatchId);
        history.Insert(0, matchGame);
        if (history.Count > GameHistoryLimit) history.RemoveRange(GameHistoryLimit, history.Count - GameHistoryLimit);
    }

    /// <summary>A finished game against a bot enters the history as a completed private match.</summary>
    public static void SaveToGameHistory(RiziVariGame game)
    {
        SaveToGameHistory(new RiziVariMatchGame(game, game.gameId, MatchTypes.UNRANKED_VS_MATCH, MatchStates.COMPLETED, game.turns.Count, true));
        LoadSaveManager.SaveGamesToDisk();
        RaiseGamesListChanged();
    }

    /// <summary>Empties the store, the match list and the sync's state; no event.</summary>
    public static void Clear()
    {
        savedGames = GamesManagerData.Empty;
        minimalMatches.Clear();
        unseenMatchResults.Clear();
        ResetSync(10);
    }

    public static void PrintStateForMatch(string matchId)
    {
        var text = "PrintStateForMatch " + matchId + "\n";
        text += GetMinimalMatch(matchId) is { } entry
            ? $"MinimalMatch ---- \nMatchId: {entry.MatchId}\nState: {entry.State}\nTurnNumber: {entry.TurnNumber}\nCanSubmitTurn: {entry.CanSubmitTurn}\n"
            : "minimalMatch null\n";
        text += GetMatchGame(matchId) is { } stored
            ? $"{stored.MatchId} {stored.matchState} turn {stored.turnNumber}\n"
            : "matchGame null\n";
        Log(text);
    }

    /// <summary>
    /// Writes the store, leaving out pass-and-play games and local games whose last turn is over 72 hours
    /// old. A game that cannot be written is left out of the file (the others are written) and reported
    /// by <see cref="RecordsNotSavedException"/>; it stays in memory.
    /// </summary>
    public static void SaveToDisk()
    {
        // A write still waiting from play must not land over this one.
        BackgroundWrites.WaitForPending();
        ReportFailedWrites();
        var (name, text, faults) = FileText();
        SaveFileSystem.SaveFile(name, text);
        if (faults.Count > 0) throw new RecordsNotSavedException(name, faults);
    }

    /// <summary>
    /// The same file, taken now and written off the loop's thread, for the writes during play; the flush to
    /// disk would otherwise hold up the frame. A failure is reported at the next write.
    /// </summary>
    public static void SaveToDiskInBackground()
    {
        ReportFailedWrites();
        var (name, text, faults) = FileText();
        BackgroundWrites.Write(SaveFileSystem.GetFilePath(name), text);
        if (faults.Count > 0) throw new RecordsNotSavedException(name, faults);
    }

    private static void ReportFailedWrites()
    {
        foreach (var failure in BackgroundWrites.TakeFailures())
        {
            LogError("could not write " + failure);
            LogFile.LogError("GamesManager: could not write " + failure);
        }
    }

    /// <summary>The file's name and text, and the records left out because they cannot be written.</summary>
    private static (string name, string text, List<string> faults) FileText()
    {
        var expiry = DateTime.UtcNow.AddHours(-GAME_EXPIRE_HOURS);
        var faults = new List<string>();
        var kept = savedGames.localGames.FindAll(g => g.gameType != RiziVariGame.GameType.PassAndPlay && !Expired(g, expiry));
        var name = SaveFileSystem.GetPlayerSpecificFileName(fileName);
        string text;
        try
        {
            text = JsonFieldSerializer.Serialize(new GamesManagerData(savedGames.matchGames, savedGames.matchGamesHistory, kept));
        }
        catch (Exception e) when (e is JsonFormatException or NotSupportedException or InvalidOperationException)
        {
            // Only then is each record tried on its own, to leave out the ones at fault.
            text = JsonFieldSerializer.Serialize(new GamesManagerData(
                SaveFileSystem.Writable(savedGames.matchGames, "matchGames", faults),
                SaveFileSystem.Writable(savedGames.matchGamesHistory, "matchGamesHistory", faults),
                SaveFileSystem.Writable(kept, "localGames", faults)));
        }
        return (name, text, faults);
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

    /// <summary>
    /// Clears the store and reads the file. An unreadable file is kept aside and gives the empty store;
    /// a list missing from the file reads as empty while the lists present are kept.
    /// </summary>
    public static void LoadFromDisk()
    {
        // The file as the last write left it, not as a write still waiting would.
        BackgroundWrites.WaitForPending();
        ReportFailedWrites();
        Clear();
        if (SaveFileSystem.TryReadJson<GamesManagerData>(SaveFileSystem.GetPlayerSpecificFileName(fileName), out var data) == ReadResult.Read)
        {
            data!.matchGames ??= new();
            data.matchGamesHistory ??= new();
            data.localGames ??= new();
            data.matchGames.RemoveAll(m => m?.game is null);
            data.matchGamesHistory.RemoveAll(m => m?.game is null);
            data.localGames.RemoveAll(g => g is null);
            savedGames = data;
        }
        RaiseGamesListChanged();
    }
}
