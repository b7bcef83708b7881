using System.Text.Json;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Core;
using RiziVari.Backend.Matches;
using RiziVari.Backend.Storage;

namespace RiziVari.Backend;

// Loading, saving and presenting matches.
public sealed partial class BackendService
{
    private const string MatchColumns = """
        id, type_key, state, turn_type, turn_order_type, player_limit, is_private, auto_start, state_data, properties,
        outcome_data, turn_number, turn_timeout, waiting_timeout, date_created, expires, current_player, turn_started,
        last_turn_player, last_turn_completed, date_finished, played
        """;

    /// <summary>
    /// Where writers take turns, moves every active match whose waiting or turn time-out has passed to TIMEOUT.
    /// On a shared database the sweep does it on a schedule instead; until then every query that asks for an active
    /// match also asks that its time-out has not passed (<see cref="Running"/>), so no answer waits for the sweep.
    /// </summary>
    private void ExpireMatches(Db db)
    {
        if (!database.SweepsInline) return;
        db.Exec("""
            UPDATE matches SET state = 'TIMEOUT', date_finished = expires, current_player = NULL
            WHERE state IN ('WAITING', 'READY', 'IN_PROGRESS') AND expires IS NOT NULL AND expires <= @now
            """, ("@now", Ticks.Of(Now)));
    }

    /// <summary>The condition that the query's match "m" is active and its time-out has not passed; takes @now.</summary>
    private const string Running = "m.state IN ('WAITING', 'READY', 'IN_PROGRESS') AND (m.expires IS NULL OR m.expires > @now)";

    /// <summary>
    /// The scheduled sweep of a shared database: timed-out matches move to TIMEOUT in batches, skipping rows that an
    /// operation holds (it will find the time-out itself).
    /// </summary>
    internal void SweepExpiredMatches()
    {
        const int batch = 500;
        for (var round = 0; round < 100; round++)
        {
            var swept = Transact(true, db => new Holder<int>(db.Exec("""
                UPDATE matches SET state = 'TIMEOUT', date_finished = expires, current_player = NULL
                WHERE id IN (SELECT id FROM matches WHERE state IN ('WAITING', 'READY', 'IN_PROGRESS') AND expires <= @now
                    ORDER BY expires LIMIT @n FOR UPDATE SKIP LOCKED)
                AND state IN ('WAITING', 'READY', 'IN_PROGRESS') AND expires <= @now
                """, ("@now", Ticks.Of(Now)), ("@n", batch))));
            if (!swept.IsSuccess || swept.Response!.Value < batch) return;
        }
    }

    /// <summary>The match as it stands now: one whose time-out has passed is moved to TIMEOUT first.</summary>
    /// <param name="withStateData">False when the caller replaces the state data anyway, so the old one is not read.</param>
    /// <param name="forUpdate">True for a write that changes the match: its row stays locked to the end of the transaction.</param>
    private MatchRow? LoadMatch(Db db, string id, bool withStateData = true, bool forUpdate = false)
    {
        // One row per player: no JSON to build in SQL and parse again here. Two plain left joins, since a
        // parenthesised join is materialised over every match's players on each load.
        MatchRow? row = null;
        // Locked on its own, before the load: a load that waited for the lock would see the match's row as the
        // other writer left it, but its players as they were when the load began.
        if (forUpdate) db.Lock("SELECT 1 FROM matches WHERE id = @id FOR NO KEY UPDATE", ("@id", id));
        db.Each(withStateData ? OneMatchSql : OneMatchWithoutStateDataSql, r =>
        {
            row ??= ReadMatchRow(r);
            // Display names are never null, so a null one is a seat without a player record.
            if (!r.IsDBNull(22) && !r.IsDBNull(23))
                row.Players.Add(new MatchRowPlayer(r.GetString(22), r.GetString(23), r.GetInt32(24), r.LongOrNull(25) is { } t ? (int)t : null,
                    r.GetInt64(26) != 0));
        }, ("@id", id));
        if (row is null) return null;
        row.Players.Sort((a, b) => a.JoinOrder.CompareTo(b.JoinOrder));
        // Only a match still active is moved, so a load that read before a concurrent change cannot undo it.
        if (TimedOut(row))
            db.Exec("""
                UPDATE matches SET state = 'TIMEOUT', date_finished = expires, current_player = NULL
                WHERE id = @id AND state IN ('WAITING', 'READY', 'IN_PROGRESS') AND expires <= @now
                """, ("@id", id), ("@now", Ticks.Of(Now)));
        return row;
    }

    /// <summary>Shows an active match whose time-out has passed as timed out; true when it was one.</summary>
    private bool TimedOut(MatchRow row)
    {
        if (!MatchStates.IsActive(row.State) || row.Expires is not { } expires || expires > Now) return false;
        row.State = MatchStates.Timeout;
        row.DateFinished = expires;
        row.CurrentPlayer = null;
        return true;
    }

    private static readonly string OneMatchSql = $"""
        SELECT {string.Join(", ", MatchColumns.Split(',', StringSplitOptions.TrimEntries).Select(c => "matches." + c))},
            mp.player_id, p.display_name, mp.join_order, mp.turn_order, mp.accepted
        FROM matches LEFT JOIN match_players mp ON mp.match_id = matches.id LEFT JOIN players p ON p.id = mp.player_id
        WHERE matches.id = @id
        """;

    private static readonly string OneMatchWithoutStateDataSql = OneMatchSql.Replace("matches.state_data", "NULL", StringComparison.Ordinal);

    /// <summary>Matches as they stand now (one whose time-out passed shows as timed out); <paramref name="whereSql"/> may use @now.</summary>
    private List<MatchRow> LoadMatches(Db db, string whereSql, params (string, object?)[] parameters)
    {
        var rows = db.Query($"SELECT {MatchColumns}, {db.MatchPlayersColumn} FROM matches WHERE {whereSql}", ReadMatch, parameters);
        foreach (var row in rows) TimedOut(row);
        return rows;
    }

    private static MatchRow ReadMatch(System.Data.Common.DbDataReader r)
    {
        var row = ReadMatchRow(r);
        using var players = JsonDocument.Parse(r.GetString(22));
        foreach (var p in players.RootElement.EnumerateArray())
            row.Players.Add(new MatchRowPlayer(p[0].GetString()!, p[1].GetString()!, p[2].GetInt32(),
                p[3].ValueKind == JsonValueKind.Null ? null : p[3].GetInt32(), p[4].GetInt64() != 0));
        row.Players.Sort((a, b) => a.JoinOrder.CompareTo(b.JoinOrder));
        return row;
    }

    private static MatchRow ReadMatchRow(System.Data.Common.DbDataReader r) => new()
    {
        Id = r.GetString(0),
        TypeKey = r.GetString(1),
        State = r.GetString(2),
        TurnType = r.GetString(3),
        TurnOrderType = r.GetString(4),
        PlayerLimit = r.GetInt32(5),
        IsPrivate = r.GetInt64(6) != 0,
        AutoStart = r.GetInt64(7) != 0,
        StateData = r.StringOrNull(8),
        Properties = Properties(r.GetString(9)),
        OutcomeData = r.StringOrNull(10) is { } outcome ? JsonSerializer.Deserialize(outcome, BackendJson.Default.DictionaryStringString) : null,
        TurnNumber = r.GetInt32(11),
        TurnTimeout = r.GetInt32(12),
        WaitingTimeout = r.GetInt32(13),
        DateCreated = r.Time(14),
        Expires = r.TimeOrNull(15),
        CurrentPlayer = r.StringOrNull(16),
        TurnStarted = r.TimeOrNull(17),
        LastTurnPlayer = r.StringOrNull(18),
        LastTurnCompleted = r.TimeOrNull(19),
        DateFinished = r.TimeOrNull(20),
        Played = r.GetInt64(21),
    };

    // Most matches carry no properties; their stored "{}" needs no parser.
    private static Dictionary<string, string> Properties(string json) =>
        json == "{}" ? new() : JsonSerializer.Deserialize(json, BackendJson.Default.DictionaryStringString) ?? new();

    private static void InsertMatch(Db db, MatchRow m)
    {
        db.Exec($"""
            INSERT INTO matches ({MatchColumns}) VALUES (@id, @type, @state, @tt, @tot, @limit, @priv, @auto, @data, @props,
                @outcome, @tn, @turnTo, @waitTo, @created, @expires, @current, @started, @last, @lastDone, @finished, @played)
            """, MatchParameters(m));
        foreach (var p in m.Players)
            db.Exec("INSERT INTO match_players (match_id, player_id, join_order, turn_order, accepted) VALUES (@m, @p, @j, @t, @a)",
                ("@m", m.Id), ("@p", p.Id), ("@j", p.JoinOrder), ("@t", p.TurnOrder), ("@a", p.Accepted ? 1 : 0));
    }

    private static void UpdateMatch(Db db, MatchRow m) =>
        db.Exec("""
            UPDATE matches SET state = @state, state_data = @data, outcome_data = @outcome, turn_number = @tn, expires = @expires,
                current_player = @current, turn_started = @started, last_turn_player = @last, last_turn_completed = @lastDone,
                date_finished = @finished, played = @played
            WHERE id = @id
            """,
            ("@id", m.Id), ("@state", m.State), ("@data", m.StateData),
            ("@outcome", m.OutcomeData is null ? null : JsonSerializer.Serialize(m.OutcomeData, BackendJson.Default.DictionaryStringString)),
            ("@tn", m.TurnNumber), ("@expires", m.Expires is { } e ? Ticks.Of(e) : null), ("@current", m.CurrentPlayer),
            ("@started", m.TurnStarted is { } s ? Ticks.Of(s) : null), ("@last", m.LastTurnPlayer),
            ("@lastDone", m.LastTurnCompleted is { } l ? Ticks.Of(l) : null), ("@finished", m.DateFinished is { } f ? Ticks.Of(f) : null),
            ("@played", m.Played));

    /// <summary>
    /// A turn that hands play on: the state and the searched columns stay, so their index entries are not
    /// rewritten.
    /// </summary>
    private static void UpdateTurn(Db db, MatchRow m) =>
        db.Exec("""
            UPDATE matches SET state_data = @data, turn_number = @tn, expires = @expires, current_player = @current,
                turn_started = @started, last_turn_player = @last, last_turn_completed = @lastDone, played = @played
            WHERE id = @id
            """,
            ("@id", m.Id), ("@data", m.StateData), ("@tn", m.TurnNumber), ("@expires", m.Expires is { } e ? Ticks.Of(e) : null),
            ("@current", m.CurrentPlayer), ("@started", m.TurnStarted is { } s ? Ticks.Of(s) : null), ("@last", m.LastTurnPlayer),
            ("@lastDone", m.LastTurnCompleted is { } l ? Ticks.Of(l) : null), ("@played", m.Played));

    private static (string, object?)[] MatchParameters(MatchRow m) =>
    [
        ("@id", m.Id), ("@type", m.TypeKey), ("@state", m.State), ("@tt", m.TurnType), ("@tot", m.TurnOrderType),
        ("@limit", m.PlayerLimit), ("@priv", m.IsPrivate ? 1 : 0), ("@auto", m.AutoStart ? 1 : 0), ("@data", m.StateData),
        ("@props", new JsonText(JsonSerializer.Serialize(m.Properties, BackendJson.Default.DictionaryStringString))),
        ("@outcome", m.OutcomeData is null ? null : JsonSerializer.Serialize(m.OutcomeData, BackendJson.Default.DictionaryStringString)),
        ("@tn", m.TurnNumber), ("@turnTo", m.TurnTimeout), ("@waitTo", m.WaitingTimeout), ("@created", Ticks.Of(m.DateCreated)),
        ("@expires", m.Expires is { } e ? Ticks.Of(e) : null), ("@current", m.CurrentPlayer),
        ("@started", m.TurnStarted is { } s ? Ticks.Of(s) : null), ("@last", m.LastTurnPlayer),
        ("@lastDone", m.LastTurnCompleted is { } l ? Ticks.Of(l) : null), ("@finished", m.DateFinished is { } f ? Ticks.Of(f) : null),
        ("@played", m.Played),
    ];

    private static void AddPlayer(Db db, MatchRow m, string playerId)
    {
        var name = db.Scalar("SELECT display_name FROM players WHERE id = @p", ("@p", playerId)) as string ?? "";
        var player = new MatchRowPlayer(playerId, name, m.Players.Count, null);
        m.Players.Add(player);
        db.Exec("INSERT INTO match_players (match_id, player_id, join_order) VALUES (@m, @p, @j)",
            ("@m", m.Id), ("@p", playerId), ("@j", player.JoinOrder));
    }

    private static void SetTurnOrder(Db db, MatchRow m, IReadOnlyList<string> order)
    {
        for (var i = 0; i < order.Count; i++)
        {
            var index = m.Players.FindIndex(p => p.Id == order[i]);
            m.Players[index] = m.Players[index] with { TurnOrder = i };
            db.Exec("UPDATE match_players SET turn_order = @t WHERE match_id = @m AND player_id = @p", ("@t", i), ("@m", m.Id), ("@p", order[i]));
        }
    }

    /// <summary>Starts the match: the first of the order is to move, and the turn clock runs.</summary>
    private void BeginPlay(Db db, MatchRow m, IReadOnlyList<string> order)
    {
        SetTurnOrder(db, m, order);
        m.State = MatchStates.InProgress;
        m.TurnNumber++;
        m.CurrentPlayer = order[0];
        m.TurnStarted = Now;
        m.Expires = Now.AddSeconds(m.TurnTimeout);
    }

    private static Match ToMatch(MatchRow m, string me)
    {
        var players = m.Players.Select(p => new MatchPlayer(p.Id, p.DisplayName)).ToList();
        var inProgress = m.State == MatchStates.InProgress;
        var turnTimeout = inProgress && m.Expires is { } te ? new MatchTimeout(m.TurnTimeout, te) : null;
        var waitingTimeout = m.State is MatchStates.Waiting or MatchStates.Ready && m.Expires is { } we ? new MatchTimeout(m.WaitingTimeout, we) : null;
        MatchPlayer Player(string id) => players.First(p => p.ChilliConnectId == id);
        return new Match
        {
            MatchId = m.Id,
            MatchTypeKey = m.TypeKey,
            State = m.State,
            TurnType = m.TurnType,
            TurnNumber = m.TurnNumber,
            TurnTimeout = turnTimeout,
            WaitingTimeout = waitingTimeout,
            Players = players,
            CanSubmitTurn = inProgress && m.CurrentPlayer == me,
            DateCreated = m.DateCreated,
            StateData = m.StateData,
            CurrentTurn = inProgress && m.CurrentPlayer is { } current
                ? new MatchTurn { Players = [Player(current)], DateStarted = m.TurnStarted, TurnTimeout = turnTimeout }
                : null,
            LastTurn = m.LastTurnPlayer is { } last
                ? new MatchTurn { Players = [Player(last)], DateCompleted = m.LastTurnCompleted }
                : null,
            IsPrivate = m.IsPrivate,
            PlayerLimit = m.PlayerLimit,
            Properties = new Dictionary<string, string>(m.Properties),
            OutcomeData = m.OutcomeData is null ? null : new Dictionary<string, string>(m.OutcomeData),
        };
    }

    private static MinimalMatch ToMinimal(MatchRow row, string me)
    {
        var m = ToMatch(row, me);
        return new MinimalMatch
        {
            MatchId = m.MatchId,
            State = m.State,
            TurnType = m.TurnType,
            TurnNumber = m.TurnNumber,
            TurnTimeout = m.TurnTimeout,
            WaitingTimeout = m.WaitingTimeout,
            Players = m.Players,
            CanSubmitTurn = m.CanSubmitTurn,
            DateCreated = m.DateCreated,
        };
    }

    /// <summary>The match, which the caller must take part in; locked for a write that changes it.</summary>
    private MatchRow MatchOfCaller(Db db, string? matchId, string me, bool withStateData = true, bool forUpdate = false)
    {
        var id = Accounts.Validation.RequireKey(matchId, "MatchId", Limits.IdChars);
        var m = LoadMatch(db, id, withStateData, forUpdate) ?? throw new BackendException(ErrorCodes.MatchNotFound, "No such match.");
        if (!m.HasPlayer(me)) throw new BackendException(ErrorCodes.NotAPlayerOfMatch, "The player does not take part in this match.");
        return m;
    }

    private string? BoundedStateData(string? stateData)
    {
        Accounts.Validation.RequireLength(stateData, Math.Min(options.MaxMatchStateChars, Limits.MatchStateDataChars), "StateData");
        return stateData;
    }
}
