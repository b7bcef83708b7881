using System.Collections;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;
using Empty = RiziVari.Backend.Contracts.Core.Empty;
using GetMatchRequest = RiziVari.Backend.Contracts.Matches.GetMatchRequest;
using Match = RiziVari.Backend.Contracts.Matches.Match;
using MinimalMatch = RiziVari.Backend.Contracts.Matches.MinimalMatch;

namespace RiziVari.Game.Online.Matches;

public static partial class GamesManager
{
    public const double REFRESH_MATCHES_TIMEOUT = 10.0;

    public static DateTime lastRefreshMinimalMatchesTime = DateTime.UtcNow.AddSeconds(-11);

    /// <summary>The player a match-list request is out for; empty when none is.</summary>
    public static string RetrievingMinimalMatchesForPlayer { get; private set; } = "";

    /// <summary>The matches of the current batch whose full fetch is still out.</summary>
    public static readonly List<string> updateMatchIds = new();

    /// <summary>Matches of the current batch whose fetch failed: kept as they were, not cleared as orphans.</summary>
    private static readonly HashSet<string> failedMatchIds = new(StringComparer.Ordinal);

    private static void ResetSync(double secondsAgo)
    {
        lastRefreshMinimalMatchesTime = DateTime.UtcNow.AddSeconds(-secondsAgo);
        RetrievingMinimalMatchesForPlayer = "";
        updateMatchIds.Clear();
        failedMatchIds.Clear();
    }

    public static bool IsRetreivingMinimalMatches =>
        RetrievingMinimalMatchesForPlayer.Length > 0 && RetrievingMinimalMatchesForPlayer == LocalPlayer.GetPlayerId();

    public static bool IsRetreivingMatches => updateMatchIds.Count > 0;

    public static bool IsRetreivingData => IsRetreivingMinimalMatches || IsRetreivingMatches;

    /// <summary>
    /// The match list at most every 10 seconds unless forced. Expired matches do not lift the limit: they
    /// would otherwise ask the backend on every call until the match is fetched.
    /// </summary>
    public static void RefreshOnlineGames(bool forceRefresh, Action? onSuccess, Action? onFailed)
    {
        if (!forceRefresh && (DateTime.UtcNow - lastRefreshMinimalMatchesTime).TotalSeconds < REFRESH_MATCHES_TIMEOUT)
        {
            onFailed?.Invoke();
            return;
        }
        GetLatestMinimalMatches(onSuccess, onFailed);
    }

    public static void GetLatestMinimalMatches(Action? onSuccess, Action? onFailed)
    {
        if (!LocalPlayer.IsLoggedIn() || RetrievingMinimalMatchesForPlayer.Length > 0 || ChilliConnectManager.ChilliConnect is not { } client)
        {
            onFailed?.Invoke();
            return;
        }
        var forPlayer = RetrievingMinimalMatchesForPlayer = LocalPlayer.GetPlayerId();
        lastRefreshMinimalMatchesTime = DateTime.UtcNow;
        client.AsyncMultiplayer.GetPlayerMatches(Empty.Value, (_, response) =>
        {
            if (RetrievingMinimalMatchesForPlayer != LocalPlayer.GetPlayerId() || forPlayer != RetrievingMinimalMatchesForPlayer)
            {
                if (forPlayer == RetrievingMinimalMatchesForPlayer) RetrievingMinimalMatchesForPlayer = "";
                onFailed?.Invoke();
                return;
            }
            RetrievingMinimalMatchesForPlayer = "";
            minimalMatches.Clear();
            foreach (var entry in response.Matches)
                if (GetMatchGame(entry.MatchId) is not { game.IsComplete: true }) minimalMatches.Add(entry);
            minimalMatches.Reverse();
            lastRefreshMinimalMatchesTime = DateTime.UtcNow;
            Log("Minimal matches updated");
            UpdateMatches();
            onSuccess?.Invoke();
        }, (_, error) =>
        {
            if (forPlayer == LocalPlayer.GetPlayerId())
            {
                lastRefreshMinimalMatchesTime = DateTime.UtcNow;
                ChilliConnectManager.LogError(error.ErrorDescription);
            }
            if (forPlayer == RetrievingMinimalMatchesForPlayer) RetrievingMinimalMatchesForPlayer = "";
            onFailed?.Invoke();
        });
    }

    /// <summary>Starts a batch of full fetches: matches not stored, behind the list, timed out, or no longer listed.</summary>
    public static void UpdateMatches()
    {
        updateMatchIds.Clear();
        failedMatchIds.Clear();
        // A repair below may rewrite the list's entries as it goes.
        foreach (var entry in minimalMatches.ToList())
        {
            var stored = GetMatchGame(entry.MatchId);
            if (stored is null || (entry.TurnNumber is { } turn && stored.turnNumber < turn) || stored.IsTimedOut())
                AddOnce(entry.MatchId);
            // A stored match that is current may still hold a turn the backend never accepted.
            else CasualVsGameController.CheckAndFixState(entry, stored);
        }
        foreach (var stored in savedGames.matchGames)
            if (!HasMinimalMatch(stored.MatchId)) AddOnce(stored.MatchId);
        if (updateMatchIds.Count == 0)
        {
            RaiseGamesListChanged();
            return;
        }
        foreach (var id in updateMatchIds.ToArray()) UpdateMatch(id);

        static void AddOnce(string id)
        {
            if (!updateMatchIds.Contains(id)) updateMatchIds.Add(id);
        }
    }

    /// <summary>
    /// Fetches one match in full. The listed entry and the stored state stay until the answer is applied,
    /// so a failed fetch leaves the match on the player's screen.
    /// </summary>
    public static void UpdateMatch(string matchId)
    {
        if (ChilliConnectManager.ChilliConnect is not { } client)
        {
            failedMatchIds.Add(matchId);
            FinishMatchId(matchId);
            return;
        }
        client.AsyncMultiplayer.GetMatch(new GetMatchRequest(matchId), (_, response) =>
        {
            UpdateMatchQuitely(response.Match);
            FinishMatchId(matchId);
        }, (_, error) =>
        {
            ChilliConnectManager.LogError(error.ErrorDescription + " matchId: " + matchId);
            failedMatchIds.Add(matchId);
            FinishMatchId(matchId);
        });
    }

    private static void FinishMatchId(string matchId)
    {
        if (!updateMatchIds.Remove(matchId) || updateMatchIds.Count > 0) return;
        foreach (var orphan in savedGames.matchGames.FindAll(m => !HasMinimalMatch(m.MatchId) && !failedMatchIds.Contains(m.MatchId)))
        {
            savedGames.matchGames.Remove(orphan);
            LogError("Cleared orphaned match game " + orphan.MatchId);
        }
        failedMatchIds.Clear();
        // The device keeps what the backend said (a join, the opponent's turn): a kill from here on loses none of it.
        LoadSaveManager.SaveGamesToDisk();
        RaiseGamesListChanged();
    }

    /// <summary>Applies a match a controller received (created, joined, submitted), writes the games, then tells the list.</summary>
    public static void UpdateMatch(Match match)
    {
        UpdateMatchQuitely(match);
        LoadSaveManager.SaveGamesToDisk();
        RaiseGamesListChanged();
    }

    public static void UpdateMatchQuitely(Match? match)
    {
        if (match is null) return;
        RiziVariGame? game = null;
        if (match.StateData is { Length: > 0 } stateData)
            SavableData<RiziVariGame>.LoadFromJson(stateData, g => game = g);
        var matchGame = new RiziVariMatchGame(match, game);
        // At the same turn number the backend has not seen what was played here since: keep that play.
        if (GetMatchGame(match.MatchId) is { } stored && stored.turnNumber == matchGame.turnNumber && stored.matchState == matchGame.matchState
            && stored.game.turns.Count > matchGame.game.turns.Count)
            matchGame.game = stored.game;
        SaveMatchGame(matchGame);

        var me = LocalPlayer.GetPlayerId();
        var canSubmit = ChilliConnectHelper.CanPlayerTakeTurn(match, me);
        MinimalMatch entry;
        if (GetMinimalMatch(match.MatchId) is { } listed)
        {
            // An answer older than the list leaves the entry as the list says.
            if (listed.TurnNumber is { } listedTurn && match.TurnNumber is { } matchTurn && listedTurn > matchTurn) return;
            entry = ManuallyUpdateMinimalMatch(match.MatchId, match.State, canSubmit, false)!;
        }
        else entry = ManuallyCreateMinimalMatch(match);

        if (entry.CanSubmitTurn && (entry.TurnNumber ?? 0) >= 2)
            GameAndMatchPlayerHelper.GetBestOpponentPlayerData(matchGame.game, me).LastSeen = matchGame.turnStartTime;
        Log("Update Match Complete: " + match.MatchId);
        PrintStateForMatch(match.MatchId);
        // A turn played here but never accepted by the backend goes out again, without a popup.
        CasualVsGameController.CheckAndFixState(entry, GetMatchGame(match.MatchId));

        if (matchGame.matchState is not (MatchStates.COMPLETED or MatchStates.TIMEOUT) && !matchGame.IsTimedOut()) return;
        if (matchGame.IsTimedOut()) Runtime.Logging.Log.Warning("If this ever prints this hack is still necessary so leave it in!");
        RemoveMatchQuietly(match.MatchId);
        if (matchGame.game.IsComplete && (matchGame.game.GetWinner() == me || matchGame.turnNumber > 2))
            SaveToGameHistory(matchGame);
    }

    /// <summary>Appends a list entry built from a full match and returns it.</summary>
    public static MinimalMatch ManuallyCreateMinimalMatch(Match match)
    {
        var entry = new MinimalMatch
        {
            MatchId = match.MatchId,
            State = match.State,
            TurnType = match.TurnType,
            DateCreated = match.DateCreated,
            Players = match.Players,
            TurnNumber = match.TurnNumber,
            TurnTimeout = match.TurnTimeout,
            WaitingTimeout = match.WaitingTimeout,
            CanSubmitTurn = ChilliConnectHelper.CanPlayerTakeTurn(match, LocalPlayer.GetPlayerId()),
        };
        minimalMatches.Add(entry);
        return entry;
    }

    /// <summary>Replaces the list entry by a copy with this state and submit flag; none when the id is not listed.</summary>
    public static MinimalMatch? ManuallyUpdateMinimalMatch(string matchId, string matchState, bool canSubmitTurn, bool fireEvent)
    {
        var index = minimalMatches.FindIndex(m => m.MatchId == matchId);
        if (index < 0) return null;
        var updated = minimalMatches[index] with { State = matchState, CanSubmitTurn = canSubmitTurn };
        minimalMatches[index] = updated;
        if (fireEvent) RaiseGamesListChanged();
        return updated;
    }

    /// <summary>Some listed match has run out: its stored state says so, else its waiting or turn time-out passed.</summary>
    public static bool HaveAnyOnlineGamesExpired()
    {
        var now = DateTime.UtcNow;
        foreach (var entry in minimalMatches)
        {
            var expired = GetMatchGame(entry.MatchId) is { } stored ? stored.IsTimedOut()
                : entry.WaitingTimeout is { } waiting ? DateTime.SpecifyKind(waiting.Expires, DateTimeKind.Utc) < now
                : entry.TurnTimeout is { } turn && DateTime.SpecifyKind(turn.Expires, DateTimeKind.Utc) < now;
            if (expired) return true;
        }
        return false;
    }

    /// <summary>An online match or a bot game has run out.</summary>
    public static bool HaveAnyGamesExpired() => HaveAnyOnlineGamesExpired() || AutomatonManager.HaveAnyAutomatonGamesExpired();

    /// <summary>Ends on the first frame on which no list request and no full fetch is out.</summary>
    public static IEnumerator WaitWhileInitialising()
    {
        while (IsRetreivingData) yield return null;
    }

    /// <summary>Back in the foreground: the next refresh is not held back.</summary>
    public static void ResetRefreshTimer() => lastRefreshMinimalMatchesTime = DateTime.UtcNow.AddSeconds(-REFRESH_MATCHES_TIMEOUT);
}
