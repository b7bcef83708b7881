/*
 * Stores and ranks scores by board, period and player. Operations load the board's definition
 * first, then turn a time into the start of its period, which is part of a score row's identity; a
 * new period therefore begins without rows, and nothing is cleared here. Posts arrive through
 * AddScore and finished matches through AddSeasonPoints; both read the locked row with
 * StoredScore, then tell SaveScore whether it existed. Ranks are not stored but worked out on each
 * read.
 */
using System.Text.Json;
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Core;
using RiziVari.Backend.Leaderboards;
using RiziVari.Backend.Matches;
using RiziVari.Backend.Storage;

namespace RiziVari.Backend;

// Event boards keep each player's best score of the period; the season board adds every posted value.
public sealed partial class BackendService
{
    /// <summary>
    /// Returns the score that stands after the post, which may not be the posted one. On a
    /// best-score board holding 700, a post of 500 returns 700 and leaves the row's data and date
    /// alone.
    /// </summary>
    public BackendResult<AddScoreResponse> AddScore(string? sessionToken, AddScoreRequest request) =>
        Run(sessionToken, true, (db, me) =>
        {
            var board = Board(db, request?.Key);
            var data = request!.Data ?? "";
            Validation.RequireLength(data, Limits.ScoreDataChars, "Data");
            // The limit depends on the kind of board and holds in both directions, so a negative
            // post is accepted and can lower a sum.
            var most = board.Kind == LeaderboardKind.Sum ? options.MaxSeasonPointsPerPost : options.MaxScorePerPost;
            if (request.Score > most || request.Score < -most)
                throw BackendException.Field(ErrorCodes.InvalidRequest, $"A score on this board is at most {most} either way.", "Score",
                    $"A score on this board is at most {most} either way.");
            // The score reads hand this data to other players, so the name inside it is checked
            // before anything is stored.
            RequirePublishableName(ScoreProfileName(data));
            var period = Ticks.Of(LeaderboardPeriods.StartFor(board, Now));
            var stored = StoredScore(db, board.Key, period, me);
            long score;
            if (board.Kind == LeaderboardKind.Sum)
            {
                // An overflowing total throws instead of wrapping round to a negative one.
                score = checked((stored?.Score ?? 0) + request.Score);
                SaveScore(db, board.Key, period, me, score, data, stored is not null);
            }
            else if (stored is null || request.Score > stored.Value.Score)
            {
                score = request.Score;
                SaveScore(db, board.Key, period, me, score, data, stored is not null);
            }
            else score = stored.Value.Score;
            // Ranked after any save and by the standing score, so a post that did not beat the
            // best still gets the best's rank.
            return new AddScoreResponse(score, Rank(db, board.Key, period, score));
        });

    public BackendResult<GetScoresResponse> GetScores(string? sessionToken, GetScoresRequest request) =>
        Run(sessionToken, false, (db, _) =>
        {
            var board = Board(db, request?.Key);
            if (request!.Page < 1 || request.PageSize is < 1 or > Limits.MaxPageSize)
                throw new BackendException(ErrorCodes.InvalidRequest, $"Pages start at 1 and hold 1 to {Limits.MaxPageSize} scores.");
            var period = Ticks.Of(LeaderboardPeriods.StartFor(board, Now));
            var total = (int)db.Long("SELECT COUNT(*) FROM scores WHERE board = @b AND period = @p", ("@b", board.Key), ("@p", period));
            // Date and player id put equal ranks in a fixed order, so pages do not overlap on
            // ties. Page 3 of 50 skips 100 rows.
            var rows = db.Query($"{RankedScores} ORDER BY rk, date, player_id LIMIT @n OFFSET @o", ReadScore,
                ("@b", board.Key), ("@p", period), ("@n", request.PageSize), ("@o", (long)(request.Page - 1) * request.PageSize));
            return new GetScoresResponse(total, request.Page, request.PageSize, rows);
        });

    public BackendResult<GetScoresForChilliConnectIdsResponse> GetScoresForChilliConnectIds(string? sessionToken,
        GetScoresForChilliConnectIdsRequest request) =>
        Run(sessionToken, false, (db, _) =>
        {
            var board = Board(db, request?.Key);
            // Malformed ids are dropped silently and repeats merged before the limit is checked,
            // so only distinct, well-formed ids count towards it.
            var ids = Require(request!.ChilliConnectIds, "ChilliConnectIds").Where(i => Validation.IsPlainKey(i, Limits.IdChars)).Distinct().ToList();
            if (ids.Count > Limits.LeaderboardIds)
                throw new BackendException(ErrorCodes.InvalidRequest, $"At most {Limits.LeaderboardIds} players per request.");
            // An empty IN list is not valid SQL, so this case must be answered before the query is
            // built.
            if (ids.Count == 0) return new GetScoresForChilliConnectIdsResponse([]);
            var period = Ticks.Of(LeaderboardPeriods.StartFor(board, Now));
            var names = ids.Select((_, i) => $"@id{i}").ToList();
            var parameters = new List<(string, object?)> { ("@b", board.Key), ("@p", period) };
            parameters.AddRange(ids.Select((id, i) => ($"@id{i}", (object?)id)));
            // The inner query ranks the whole board before the outer one picks players. Filtering
            // inside would rank the requested players only against each other.
            var rows = db.Query($"SELECT * FROM ({RankedScores}) AS ranked WHERE player_id IN ({string.Join(", ", names)}) ORDER BY rk, date, player_id",
                ReadScore, parameters.ToArray());
            return new GetScoresForChilliConnectIdsResponse(rows);
        });

    /// <summary>The caller's score in the period that contains the given time; 3004 when there is none.</summary>
    public BackendResult<GetPlayerScoreResponse> GetPlayerScore(string? sessionToken, GetPlayerScoreRequest request) =>
        Run(sessionToken, false, (db, me) =>
        {
            var board = Board(db, request?.Key);
            var start = LeaderboardPeriods.StartFor(board, request!.Date);
            var rows = db.Query($"SELECT * FROM ({RankedScores}) AS ranked WHERE player_id = @me", ReadScore,
                ("@b", board.Key), ("@p", Ticks.Of(start)), ("@me", me));
            if (rows.Count == 0) throw new BackendException(ErrorCodes.NoScoreForPeriod, "The player has no score in that period.");
            return new GetPlayerScoreResponse(rows[0], start);
        });

    private const string RankedScores = """
        SELECT s.player_id, p.display_name, s.date, s.data, s.score, CAST(RANK() OVER (ORDER BY s.score DESC) AS INTEGER) AS rk
        FROM scores s JOIN players p ON p.id = s.player_id WHERE s.board = @b AND s.period = @p
        """;

    /// <summary>
    /// Reads by position, so it must change together with the column list of RankedScores.
    /// </summary>
    private static LeaderboardScore ReadScore(System.Data.Common.DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.Time(2), r.GetString(3), r.GetInt64(4), r.GetInt32(5));

    private static LeaderboardDefinition Board(Db db, string? key)
    {
        var k = Validation.RequireKey(key, "Key");
        // Kind, reset type and weekday are stored as numbers and cast unchecked, so renumbering
        // those enums would change the meaning of existing rows.
        return db.Single("""
                   SELECT key, kind, reset_type, reset_hours, reset_minutes, reset_day_of_week, reset_day_of_month
                   FROM leaderboards WHERE key = @k
                   """,
                   r => new LeaderboardDefinition(r.GetString(0), (LeaderboardKind)r.GetInt32(1), (LeaderboardResetType)r.GetInt32(2),
                       r.GetInt32(3), r.GetInt32(4), (DayOfWeek)r.GetInt32(5), r.GetInt32(6)), ("@k", k))
               ?? throw new BackendException(ErrorCodes.UnknownLeaderboard, $"Unknown leaderboard \"{k}\".");
    }

    /// <summary>
    /// The player's score and its data, for a write that changes it: the row stays locked to the end, so posts at once
    /// add up. Of two first posts the second's insert fails, and it runs again on the first's score.
    /// </summary>
    private static (long Score, string Data)? StoredScore(Db db, string board, long period, string player) =>
        db.Single("SELECT score, data FROM scores WHERE board = @b AND period = @p AND player_id = @me FOR UPDATE",
            r => ((long, string)?)(r.GetInt64(0), r.GetString(1)), ("@b", board), ("@p", period), ("@me", player));

    /// <summary>
    /// The flag must come from StoredScore in the same transaction: true for a missing row would
    /// update nothing without an error. The date is renewed on each save, and it orders ties.
    /// </summary>
    private void SaveScore(Db db, string board, long period, string player, long score, string data, bool exists) =>
        db.Exec(exists
            ? "UPDATE scores SET score = @s, data = @d, date = @t WHERE board = @b AND period = @p AND player_id = @me"
            : "INSERT INTO scores (board, period, player_id, score, data, date) VALUES (@b, @p, @me, @s, @d, @t)",
            ("@b", board), ("@p", period), ("@me", player), ("@s", score), ("@d", data), ("@t", Ticks.Of(Now)));

    /// <summary>
    /// Gives the same rank as RankedScores by counting only higher scores: for 700 among 900, 700,
    /// 700 it is 1 + 1 = 2.
    /// </summary>
    private static int Rank(Db db, string board, long period, long score) =>
        (int)db.Long("SELECT COUNT(*) FROM scores WHERE board = @b AND period = @p AND score > @s",
            ("@b", board), ("@p", period), ("@s", score)) + 1;

    /// <summary>A finished online match's season points; a loss never takes a total below zero.</summary>
    private void AddSeasonPoints(Db db, MatchRow m, IReadOnlyDictionary<string, string> outcome)
    {
        var key = LeaderboardKeys.SeasonFor(m.TypeKey);
        // A match type without a season board earns no points. Board would throw here instead, and
        // the error would reach the code finishing the match.
        if (db.Scalar("SELECT 1 FROM leaderboards WHERE key = @k", ("@k", key)) is null) return;
        var board = Board(db, key);
        var points = SeasonPoints.For(m.TypeKey);
        var changes = new List<(string Player, int Points)>();
        if (outcome.TryGetValue(OutcomeKeys.Tied, out var tied) && tied == "true")
            changes.AddRange(m.Players.Select(p => (p.Id, points.Tie)));
        else
        {
            if (outcome.TryGetValue(OutcomeKeys.Winner, out var winner)) changes.Add((winner, points.Win));
            // A tie has been handled above and overrides both keys. A player named as winner and
            // loser gets only the win, and a missing key changes nobody.
            if (outcome.TryGetValue(OutcomeKeys.Loser, out var loser) && loser != winner) changes.Add((loser, points.Lose));
        }
        // Points count for the period in which they are added, even when the match began in an
        // earlier one.
        var period = Ticks.Of(LeaderboardPeriods.StartFor(board, Now));
        // In one order of players, so two matches of the same two players finishing at once cannot deadlock.
        foreach (var (player, delta) in changes.OrderBy(c => c.Player, StringComparer.Ordinal))
        {
            var stored = StoredScore(db, board.Key, period, player);
            // A total of 5 with a change of -10 becomes 0. A player without a row gets one even
            // after a loss, with data built from the profile; an existing row keeps its data.
            SaveScore(db, board.Key, period, player, Math.Max(0, (stored?.Score ?? 0) + delta), stored?.Data ?? ProfileScoreData(db, player),
                stored is not null);
        }
    }

    /// <summary>The score data a player would post: the avatar id and the public profile, when it is readable.</summary>
    private static string ProfileScoreData(Db db, string player)
    {
        var profile = ReadDocument(db, player, PlayerDataKeys.PublicProfile)?.Value;
        if (string.IsNullOrEmpty(profile)) return "";
        try
        {
            // Parsing proves the text is valid JSON, which matters because it is then pasted
            // unchanged into a larger document.
            using var doc = JsonDocument.Parse(profile);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "";
            var avatar = doc.RootElement.TryGetProperty("avatarId", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : "";
            // The profile text goes in verbatim, so its 64-bit values and characters stay exactly as published.
            var text = $"{{\"avatarId\":{JsonSerializer.Serialize(avatar)},\"publicProfile\":{profile.Trim()}}}";
            // Data over the limit is dropped whole, since cutting it would leave broken JSON; the
            // points are still saved.
            return text.Length <= Limits.ScoreDataChars ? text : "";
        }
        catch (JsonException)
        {
            // An unreadable profile costs only the score data and does not stop the points from
            // being saved.
            return "";
        }
    }
}
