/*
 * Holds the cached leaderboard rows of an event and answers questions about them. UpdateScores
 * starts two requests, one for the top page and one for the rivals' ids, then empties the cache;
 * each reply is merged by player id, sorted by rank and announced. Listeners are told only when
 * neither request is still running. The lookups that search for a better or worse row depend on
 * the ascending rank order.
 */
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Events.Tournaments;

// The cached leaderboard of the current period and the lookups on it.
public partial class Tournament
{
    private const int RivalIdLimit = 100;
    private const int TopUpFromRank = 20;
    public const string SpoofScorePrefix = "SpoofDebugScore";
    public const int SpoofScoreCount = 50;

    /// <summary>
    /// Starts one second past the time-out, so the first unforced refresh is not skipped.
    /// </summary>
    public DateTime lastRefreshTime = UtcNow.AddSeconds(-(REFRESH_SCORES_TIMEOUT + 1));
    /// <summary>
    /// Raised only by a rival reply and lowered when the cache is cleared; the top page alone does
    /// not count as loaded.
    /// </summary>
    public bool scoresLoaded;
    public List<TournamentScore> scoresCache = new();
    public bool refreshingTopScores;
    public bool refreshingRivalScores;

    public event Action? onTournamentScoresUpdated;

    public int TotalScores { get; private set; }

    public bool ScoresLoaded => scoresLoaded;

    public bool RefreshingScores => refreshingTopScores || refreshingRivalScores;

    /// <summary>
    /// Hands out the live list: a refresh empties and refills it under a caller who keeps it.
    /// </summary>
    public List<TournamentScore> GetScores() => scoresCache;

    /// <summary>Refreshes the cache; an unforced refresh within the time-out only tells the listeners.</summary>
    public void UpdateScores(bool forceRefresh)
    {
        var now = UtcNow;
        if (!forceRefresh && (now - lastRefreshTime).TotalSeconds < REFRESH_SCORES_TIMEOUT)
        {
            OnTournamentScoresUpdated();
            return;
        }
        // Set before the replies arrive, so a failed refresh also waits out the time-out unless
        // the next one is forced.
        lastRefreshTime = now;
        UpdateTopScores(1, 0);
        // Built from the previous refresh's rows, before the cache empties.
        UpdateRivalScores();
        ClearScoreCache();
        if (DebugRizivari.IsDebugBuild) AddSpoofScores(Random.Shared);
    }

    /// <summary>Made-up rows that fill a development board, each under its own id.</summary>
    internal void AddSpoofScores(Random random)
    {
        var added = 0;
        while (added < SpoofScoreCount)
        {
            var id = SpoofScorePrefix + random.Next(0, 10_000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A repeated id is drawn again without counting, so exactly 50 rows are added to those
            // already cached.
            if (scoresCache.Exists(s => s.chilliConnectId == id)) continue;
            scoresCache.Add(new TournamentScore(random.Next(0, 100_000), random.Next(0, 1_000), id));
            added++;
        }
        SortScoreCache();
    }

    public void ResetLeaderboard()
    {
        scoresCache.Clear();
        TotalScores = 0;
        // The oldest possible time lets the next unforced refresh through.
        lastRefreshTime = DateTime.MinValue;
        OnTournamentScoresUpdated();
    }

    public void ClearScoreCache()
    {
        scoresLoaded = false;
        scoresCache.Clear();
    }

    public void UpdateTopScores(int page, int depth)
    {
        var client = ChilliConnectManager.ChilliConnect;
        if (!ChilliConnectManager.IsLoggedIn() || client is null || refreshingTopScores) return;
        refreshingTopScores = true;
        var me = LocalPlayer.GetPlayerId();
        client.Leaderboards.GetScores(new GetScoresRequest(LeaderboardKey, page),
            (_, reply) =>
            {
                // Must be lowered before the follow-up call below, which would otherwise return at
                // its own check.
                refreshingTopScores = false;
                if (me != LocalPlayer.GetPlayerId())
                {
                    OnTournamentScoresUpdated();
                    return;
                }
                TotalScores = reply.Total;
                if (reply.Scores is not { Count: > 0 })
                {
                    OnTournamentScoresUpdated();
                    return;
                }
                // Only the first reply may ask for another page. With target rank 45 and 20 rows a
                // page, (45 - 1) / 20 + 1 gives page 3. Without tiers the target is -1, which
                // stays on page 1.
                if (depth == 0 && reply.PageSize > 0)
                {
                    // The page that holds the rank the player aims for (rank r sits on page (r - 1) / size + 1).
                    var target = Math.Min(reply.Total, GetNextTierRankForLocalPlayer());
                    var holding = target < 1 ? 1 : (target - 1) / reply.PageSize + 1;
                    if (holding > 1) UpdateTopScores(holding, depth + 1);
                }
                // Comes after the follow-up request, which has raised the flag again, so listeners
                // wait until that page is in too.
                UpdateScoreCache(reply.Scores);
            },
            (_, error) =>
            {
                ChilliConnectManager.LogError("Error retrieving event data.\n\n" + error.ErrorDescription);
                refreshingTopScores = false;
                OnTournamentScoresUpdated();
            });
    }

    public void UpdateRivalScores()
    {
        var client = ChilliConnectManager.ChilliConnect;
        if (!ChilliConnectManager.IsLoggedIn() || client is null || refreshingRivalScores) return;
        refreshingRivalScores = true;
        var me = LocalPlayer.GetPlayerId();
        var ids = RivalIds(me);
        client.Leaderboards.GetScoresForChilliConnectIds(new GetScoresForChilliConnectIdsRequest(LeaderboardKey, ids),
            (_, reply) =>
            {
                // A reply for a player who has gone is dropped, but the screen must not wait on it.
                refreshingRivalScores = false;
                if (me != LocalPlayer.GetPlayerId())
                {
                    OnTournamentScoresUpdated();
                    return;
                }
                scoresLoaded = true;
                UpdateScoreCache(reply.Scores ?? []);
                // Must follow the merge: the repost compares its kept score with the local
                // player's row, which this reply has just brought in.
                RepostFailedScoreRequest();
            },
            (_, error) =>
            {
                refreshingRivalScores = false;
                ChilliConnectManager.LogError("Error retrieving event data.\n\n" + error.ErrorDescription);
                OnTournamentScoresUpdated();
            });
    }

    /// <summary>The opponents, the local player first, topped up with cached rows ranked 20 or worse.</summary>
    internal List<string> RivalIds(string me)
    {
        var ids = GameListHelper.GetAllOpponentPlayerIds().Where(id => !string.IsNullOrEmpty(id)).Distinct().ToList();
        // Put at the front because the cut to 100 ids takes from the end.
        if (me.Length > 0 && !ids.Contains(me)) ids.Insert(0, me);
        if (ids.Count > RivalIdLimit) ids.RemoveRange(RivalIdLimit, ids.Count - RivalIdLimit);
        // Fills the free places up to the limit, in rank order as long as the cache is sorted.
        foreach (var row in scoresCache)
        {
            if (ids.Count >= RivalIdLimit) break;
            if (row.globalRank >= TopUpFromRank && !string.IsNullOrEmpty(row.chilliConnectId) && !ids.Contains(row.chilliConnectId))
                ids.Add(row.chilliConnectId);
        }
        return ids;
    }

    public void UpdateScoreCache(IReadOnlyList<LeaderboardScore> scores)
    {
        foreach (var s in scores)
        {
            RiziVariPlayerManagerHelper.UpdatePlayerProfileFromScore(s);
            AddCachedScore(new TournamentScore(ClampScore(s.Score), s.GlobalRank, s.ChilliConnectId));
        }
        SortScoreCache();
        OnTournamentScoresUpdated();
    }

    /// <summary>
    /// Backend scores are long and the cache holds int: 3,000,000,000 becomes 2,147,483,647 instead
    /// of wrapping to a negative number.
    /// </summary>
    internal static int ClampScore(long score) => (int)Math.Clamp(score, int.MinValue, int.MaxValue);

    public void AddCachedScore(TournamentScore row)
    {
        // The same player can come in both replies; the row that arrived first stays.
        if (scoresCache.Exists(s => s.chilliConnectId == row.chilliConnectId)) return;
        scoresCache.Add(row);
    }

    /// <summary>
    /// Replaces the player's row where it stands. It adds none and does not sort, so a changed rank
    /// may be out of order until the next sort.
    /// </summary>
    public void UpdateCachedScoreLocally(TournamentScore row)
    {
        for (var i = 0; i < scoresCache.Count; i++)
            if (scoresCache[i].chilliConnectId == row.chilliConnectId) scoresCache[i] = row;
    }

    public void SortScoreCache() => scoresCache.Sort((a, b) => a.globalRank.CompareTo(b.globalRank));

    public void OnTournamentScoresUpdated()
    {
        // Runs even while the other request is pending; only the event waits for both.
        UpdateSuccessfulScorePost();
        if (!RefreshingScores) onTournamentScoresUpdated?.Invoke();
    }

    public TournamentScore GetCacheScoreForPlayerId(string playerId)
    {
        foreach (var row in scoresCache)
            if (row.chilliConnectId == playerId) return row;
        return TournamentScore.Empty;
    }

    public TournamentScore GetLocalPlayerScore() => GetCacheScoreForPlayerId(LocalPlayer.GetPlayerId());

    /// <summary>
    /// The first row is the best cached rank, provided the cache is sorted.
    /// </summary>
    public TournamentScore GetTopScore() => scoresCache.Count > 0 ? scoresCache[0] : TournamentScore.None;

    public TournamentScore GetScoreForRank(int rank)
    {
        foreach (var row in scoresCache)
            if (row.globalRank == rank) return row;
        return TournamentScore.None;
    }

    /// <summary>The row the local player chases: the nearest better rank, the last row when unranked, itself when leading.</summary>
    public TournamentScore GetNextScore()
    {
        if (scoresCache.Count == 0) return TournamentScore.None;
        var local = GetLocalPlayerScore();
        if (!local.Valid) return scoresCache[^1];
        // Walks up from the worst rank, so the first better one is the nearest: with ranks 3, 8,
        // 12 and 20 cached, a player at 12 gets 8.
        for (var i = scoresCache.Count - 1; i >= 0; i--)
            if (scoresCache[i].globalRank < local.globalRank) return scoresCache[i];
        return local;
    }

    public TournamentScore GetTopRivalScore()
    {
        var history = GameListHelper.GetHistoricalPlayerIds();
        var me = LocalPlayer.GetPlayerId();
        // Walks down from the best rank, so the highest-placed player from the game history wins;
        // with none cached, the row to chase is returned.
        foreach (var row in scoresCache)
            if (row.chilliConnectId != me && history.Contains(row.chilliConnectId)) return row;
        return GetNextScore();
    }

    public TournamentScore GetNextRivalScore()
    {
        var history = GameListHelper.GetHistoricalPlayerIds();
        var me = LocalPlayer.GetPlayerId();
        // Walks up from the worst rank and does not compare with the local player: with past
        // opponents at 4 and 30, the row at 30 is returned.
        for (var i = scoresCache.Count - 1; i >= 0; i--)
            if (scoresCache[i].chilliConnectId != me && history.Contains(scoresCache[i].chilliConnectId)) return scoresCache[i];
        return GetNextScore();
    }

    /// <summary>The cached score at the nearest better tier rank; the top row when none of those ranks is cached.</summary>
    public TournamentScore GetNextTierScore(int rank)
    {
        if (scoresCache.Count == 0) return TournamentScore.None;
        var tiers = TournamentPrizeTiers;
        // Expects tiers listed from best to worst rank. With tiers 1, 10 and 50, rank 30 tries 10
        // first, then 1 if no row at 10 is cached.
        for (var i = tiers.Length - 1; i >= 0; i--)
        {
            if (tiers[i].IsParticipationTier || tiers[i].rank >= rank) continue;
            var row = GetScoreForRank(tiers[i].rank);
            if (row.Valid) return row;
        }
        return scoresCache[0];
    }

    public TournamentScore GetNextTierScoreForLocalPlayer()
    {
        var local = GetLocalPlayerScore();
        // An unranked player is treated as standing at the participation rank, so the search
        // starts from the tiers better than that.
        return GetNextTierScore(local.Valid ? local.globalRank : TournamentPrizeTier.ParticipationRank);
    }
}
