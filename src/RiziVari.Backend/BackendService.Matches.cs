/*
 * Serves the calls players make on turn-based matches: listing, creating, joining, starting and
 * taking turns. Each public method passes Run a lambda that gets the database and the caller's id,
 * and refuses a request by throwing BackendException. A changing call loads or builds a MatchRow,
 * edits it in memory, writes it back and answers with the caller's view from ToMatch. A match
 * waits until its seats are filled, is then ready, goes into play through BeginPlay, and completes
 * on a turn that brings an outcome. Calls that put the caller into an existing match lock the
 * match first, then the player, and only then check his room for another.
 */
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Contracts.Catalogue;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.Push;
using RiziVari.Backend.Core;
using RiziVari.Backend.Matches;
using RiziVari.Backend.Storage;

namespace RiziVari.Backend;

// Turn-based matches. TurnNumber starts at 0 when a match is created and rises by one with StartMatch, each
// SubmitTurn and an abandon (so the opponent's sync notices). Joining and timing out leave it alone.
public sealed partial class BackendService
{
    /// <summary>
    /// SubmitTurn marks who has played as one bit per join order in a long, so join orders must
    /// stay below 64: 1L &lt;&lt; 64 wraps round to the same bit as join order 0.
    /// </summary>
    private const int MaxPlayerLimit = 8;
    /// <summary>
    /// 31,536,000 seconds, which fits an int. It is the upper bound Timeout uses unless the caller
    /// passes a lower one.
    /// </summary>
    private const int MaxTimeoutSeconds = 365 * 24 * 3600;
    // A player already this busy cannot be challenged (the game offers no more matches past it).
    private const int MaxActiveMatches = 15;

    /// <summary>
    /// Listing also writes: it sweeps expired matches and may create the match of the day, so it is
    /// not a read-only call.
    /// </summary>
    public BackendResult<GetPlayerMatchesResponse> GetPlayerMatches(string? sessionToken) =>
        Run(sessionToken, true, (db, me) =>
        {
            // Both steps come before the load, so a match of the day issued now already appears in
            // this answer.
            ExpireMatches(db);
            IssueMatchOfTheDay(db, me);
            // A match whose time-out passed lists as timed out, finished when it expired, whether swept yet or not.
            var rows = LoadMatches(db, """
                id IN (SELECT match_id FROM match_players WHERE player_id = @me)
                AND ((state IN ('WAITING', 'READY', 'IN_PROGRESS') AND (expires IS NULL OR expires > @now))
                    OR COALESCE(date_finished, expires) >= @since)
                ORDER BY date_created, id
                """, ("@me", me), ("@now", Ticks.Of(Now)), ("@since", Ticks.Of(Now - options.FinishedMatchListTime)));
            // Two kinds of rows get here: running ones not yet past their expiry, and ones that
            // ended within FinishedMatchListTime. With a list time of two days, a READY match that
            // expired yesterday is still listed, while one that expired three days ago is not.
            return new GetPlayerMatchesResponse(rows.Select(r => ToMinimal(r, me)).ToList());
        });

    public BackendResult<MatchResponse> GetMatch(string? sessionToken, GetMatchRequest request) =>
        Run(sessionToken, true, (db, me) => new MatchResponse(ToMatch(MatchOfCaller(db, request?.MatchId, me), me)));

    public BackendResult<MatchResponse> CreateMatch(string? sessionToken, CreateMatchRequest request) =>
        Run(sessionToken, true, (db, me) =>
        {
            Require(request, "Request");
            var type = MatchType(db, request.MatchTypeKey);
            // Truncated because the text comes from the request and is echoed in the error
            // message.
            if (request.TurnType != TurnTypes.Sequential)
                throw new BackendException(ErrorCodes.UnsupportedMatchSetting, $"Turn type \"{Truncate(request.TurnType ?? "", 32)}\" is not supported.");
            if (request.TurnOrderType is not (TurnOrderTypes.Explicit or TurnOrderTypes.Ordered or TurnOrderTypes.Random))
                throw new BackendException(ErrorCodes.UnsupportedMatchSetting, "Unknown turn order type.");
            if (request.PlayerLimit is < 2 or > MaxPlayerLimit)
                throw BackendException.Field(ErrorCodes.InvalidRequest, "Invalid player limit.", "PlayerLimit", $"From 2 to {MaxPlayerLimit} players.");
            var properties = CheckProperties(request.Properties);
            // No list, or an empty one, means an open match with the creator as its first player.
            // A list makes the others challenged opponents, and it must then name the creator too.
            var players = request.Players is { Count: > 0 } ? request.Players.ToList() : [me];
            if (!players.Contains(me)) throw new BackendException(ErrorCodes.InvalidRequest, "The creator must be one of the players.");
            // Fewer players than the limit is allowed: the match then waits for others to join. A
            // limit of 3 with two listed players leaves one seat open.
            if (players.Distinct().Count() != players.Count || players.Count > request.PlayerLimit)
                throw new BackendException(ErrorCodes.InvalidRequest, "The players must be distinct and within the player limit.");
            // The key format is checked before the query, so a malformed id never reaches the
            // database. One unknown id refuses the whole match.
            foreach (var p in players)
                if (!Validation.IsPlainKey(p, Limits.IdChars) || db.Scalar("SELECT 1 FROM players WHERE id = @p", ("@p", p)) is null)
                    throw new BackendException(ErrorCodes.InvalidRequest, "Unknown player in Players.");
            // Sweeping first, then locking, then counting: the room check and the challenge count
            // below are only reliable while no other request of this player can add a match in
            // between.
            ExpireMatches(db);
            // A player's new matches take turns, so the bounds on them hold.
            LockPlayers(db, me);
            RequireRoomForMatch(db, me);
            var challenge = players.Count > 1;
            if (challenge)
            {
                // Counted before the new match is inserted, so reaching the maximum already
                // refuses the next one. With MaxOpenChallenges at 3, the third challenge passes
                // with 2 open and the fourth is refused.
                if (OpenChallengeCount(db, me) >= options.MaxOpenChallenges)
                    throw new BackendException(ErrorCodes.TooManyOpenChallenges,
                        $"At most {options.MaxOpenChallenges} challenges can wait for their opponents; wait for an answer first.");
                foreach (var p in players.Where(p => p != me))
                    if (ActiveMatchCount(db, p) >= MaxActiveMatches)
                        throw new BackendException(ErrorCodes.OpponentHasTooManyMatches, "That player has too many matches running.");
            }
            // READY means that every seat is taken, not that everyone has accepted. With a limit
            // of 2, a list of two players gives READY at once, and the creator alone gives
            // WAITING.
            var m = new MatchRow
            {
                Id = Tokens.NewMatchId(),
                TypeKey = type.Key,
                State = players.Count == request.PlayerLimit ? MatchStates.Ready : MatchStates.Waiting,
                TurnType = request.TurnType,
                TurnOrderType = request.TurnOrderType,
                PlayerLimit = request.PlayerLimit,
                IsPrivate = request.Private,
                AutoStart = request.AutoStart,
                StateData = BoundedStateData(request.StateData),
                Properties = properties,
                TurnTimeout = Timeout(request.TurnTimeout, type.DefaultTurnTimeout, "TurnTimeout"),
                // Listed opponents, or a private match for whoever opens its link: a challenge waits a bounded time.
                WaitingTimeout = Timeout(request.WaitingTimeout, type.DefaultWaitingTimeout, "WaitingTimeout",
                    challenge || request.Private ? (int)Math.Min(MaxTimeoutSeconds, options.MaxChallengeWaitingTime.TotalSeconds) : MaxTimeoutSeconds),
                DateCreated = Now,
            };
            // Until play starts the expiry comes from the waiting time-out; SubmitTurn later
            // replaces it with one based on the turn time-out.
            m.Expires = Now.AddSeconds(m.WaitingTimeout);
            // The position in the list becomes the join order, so the creator has join order 0
            // only if he is listed first.
            for (var i = 0; i < players.Count; i++)
            {
                var name = db.Scalar("SELECT display_name FROM players WHERE id = @p", ("@p", players[i])) as string ?? "";
                // Listed opponents are challenged: nothing counts until they accept by starting the match.
                m.Players.Add(new MatchRowPlayer(players[i], name, i, null, Accepted: players[i] == me));
            }
            InsertMatch(db, m);
            StartIfAutomatic(db, m);
            return new MatchResponse(ToMatch(m, me));
        });

    public BackendResult<MatchResponse> JoinMatch(string? sessionToken, JoinMatchRequest request) =>
        Run(sessionToken, true, (db, me) =>
        {
            var id = Validation.RequireKey(request?.MatchId, "MatchId", Limits.IdChars);
            // Locked while loading, so two players joining at once cannot both take the last seat:
            // Join decides by the player count read here.
            var m = LoadMatch(db, id, forUpdate: true) ?? throw new BackendException(ErrorCodes.MatchNotFound, "No such match.");
            // A challenged opponent is in the match from its creation, so he ends up here if he
            // tries to join; he accepts through StartMatch instead.
            if (m.HasPlayer(me)) throw new BackendException(ErrorCodes.AlreadyInMatch, "The player is already in this match.");
            ExpireMatches(db);
            LockPlayers(db, me);
            RequireRoomForMatch(db, me);
            Join(db, m, me);
            return new MatchResponse(ToMatch(m, me));
        });

    /// <summary>Joins the oldest open public match of the type that satisfies the query and is not the caller's own.</summary>
    public BackendResult<JoinAvailableMatchResponse> JoinAvailableMatch(string? sessionToken, JoinAvailableMatchRequest request) =>
        Run(sessionToken, true, (db, me) =>
        {
            ExpireMatches(db);
            var type = MatchType(db, request?.MatchTypeKey);
            // An early refusal that spares the search. It runs without the player lock, so it does
            // not settle the matter and is repeated further down.
            RequireRoomForMatch(db, me);
            // The ! relies on MatchType refusing the null key that a null request gives.
            var queries = request!.Query ?? [];
            if (queries.Count > Limits.MatchQueries) throw new BackendException(ErrorCodes.InvalidRequest, "Too many queries.");
            // The clauses of all queries go into one flat list, so a match has to satisfy them
            // together; separate queries are not alternatives.
            var clauses = new List<KeyValuePair<string, string>>();
            foreach (var q in queries)
                clauses.AddRange(MatchQuery.Parse(q ?? "")
                    ?? throw BackendException.Field(ErrorCodes.InvalidRequest, "Invalid query.", "Query", "Expected Properties.Name = \"value\" clauses joined by AND."));
            // The fallback search drops the properties but keeps the type. It is skipped when
            // there were no clauses, since it would only repeat the same search.
            var found = SearchAndLock(db, type.Key, me, clauses) ?? (request.FallbackToAny && clauses.Count > 0 ? SearchAndLock(db, type.Key, me, []) : null);
            // Finding nothing is a normal answer and not an error, so the client can go on to
            // create a match of its own.
            if (found is null) return new JoinAvailableMatchResponse(false, null);
            // The match before the player, as every write that changes both locks them.
            LockPlayers(db, me);
            // Checked again under the lock: another request of the same player may have used up
            // the room since the first check.
            RequireRoomForMatch(db, me);
            Join(db, found, me);
            return new JoinAvailableMatchResponse(true, ToMatch(found, me));
        });

    public BackendResult<MatchResponse> StartMatch(string? sessionToken, StartMatchRequest request) =>
        Run(sessionToken, true, (db, me) =>
        {
            // Locked so that two players starting at the same moment take turns; the second then
            // finds a state other than READY and is refused.
            var m = MatchOfCaller(db, request?.MatchId, me, forUpdate: true);
            if (m.State != MatchStates.Ready)
                throw new BackendException(ErrorCodes.InvalidMatchState, $"A match in state {m.State} cannot be started.");
            // Accepting comes before the check, which then finds only the other players' missing
            // answers. In a fresh challenge from A to B, A's start fails because B has not
            // accepted, while B's start accepts and goes on.
            Accept(db, m, me);
            if (m.Players.Any(p => !p.Accepted))
                throw new BackendException(ErrorCodes.NotChallengedPlayer, "Only the challenged player can start this match.");
            var order = TurnOrderFor(m, request!.TurnOrder);
            // Null keeps the state data the match was created with.
            if (request.StateData is not null) m.StateData = BoundedStateData(request.StateData);
            BeginPlay(db, m, order);
            UpdateMatch(db, m);
            return new MatchResponse(ToMatch(m, me));
        });

    /// <summary>Takes the caller's turn: the next player of the order is to move, or the match completes.</summary>
    public BackendResult<MatchResponse> SubmitTurn(string? sessionToken, SubmitTurnRequest request) =>
        Run(sessionToken, true, (db, me) =>
        {
            // A turn with new state data overwrites the old, which then need not be read.
            var m = MatchOfCaller(db, request?.MatchId, me, withStateData: request?.StateData is null, forUpdate: true);
            if (m.State != MatchStates.InProgress)
                throw new BackendException(ErrorCodes.InvalidMatchState, $"No turns can be submitted in state {m.State}.");
            if (m.CurrentPlayer != me) throw new BackendException(ErrorCodes.NotPlayersTurn, "It is not this player's turn.");
            // From here on a non-null outcome means that the match completes. CheckOutcome returns
            // an empty dictionary for missing data, so completing without outcome data still
            // completes; outcome data sent without Completed is ignored.
            var outcome = request!.Completed ? CheckOutcome(m, request.OutcomeData) : null;
            if (request.StateData is not null) m.StateData = BoundedStateData(request.StateData);
            m.TurnNumber++;
            m.LastTurnPlayer = me;
            m.LastTurnCompleted = Now;
            // Sets the bit of the caller's join order: with two players, Played goes from 0 to 1
            // to 3. It is set before the points check below, so the finishing turn counts as
            // played, and a match finished on its very first turn earns no points.
            m.Played |= 1L << m.Players.First(p => p.Id == me).JoinOrder;
            if (outcome is not null)
            {
                m.State = MatchStates.Completed;
                m.OutcomeData = outcome;
                m.CurrentPlayer = null;
                m.Expires = null;
                // GetPlayerMatches measures from this date how long the finished match stays
                // listed.
                m.DateFinished = Now;
                // Points only for a match every player accepted and played in.
                if (m.Players.All(p => p.Accepted && m.HasPlayed(p))) AddSeasonPoints(db, m, outcome);
            }
            else
            {
                var order = m.TurnOrder();
                // The remainder wraps the order round: with three players, index 0 is followed by
                // 1, and index 2 by (2 + 1) % 3 = 0.
                var next = order[(order.FindIndex(p => p.Id == me) + 1) % order.Count].Id;
                m.CurrentPlayer = next;
                m.TurnStarted = Now;
                // Each turn gets the full turn time-out afresh, whatever the previous player left
                // unused.
                m.Expires = Now.AddSeconds(m.TurnTimeout);
            }
            // A turn that goes on changes only turn fields and perhaps state data. Completing also
            // changes the state, outcome and finish date, so it takes the full update.
            if (outcome is null) UpdateTurn(db, m);
            else UpdateMatch(db, m);
            foreach (var other in m.Players.Where(p => p.Id != me))
                QueuePush(db, other.Id, PushServices.NewTurnChannel, outcome is null ? "It's your turn!" : "Your match has finished.",
                    new Dictionary<string, string> { ["MatchId"] = m.Id });
            return new MatchResponse(ToMatch(m, me));
        });

    /// <summary>
    /// The oldest open public match of the type that satisfies the clauses and that the caller is not in, locked.
    /// Filtered in SQL, so a matching match is found however many others wait before it; one that another search
    /// holds is passed over, since that one is joining it.
    /// </summary>
    private MatchRow? SearchAndLock(Db db, string type, string me, IReadOnlyList<KeyValuePair<string, string>> clauses)
    {
        var parameters = new List<(string, object?)> { ("@t", type), ("@me", me), ("@now", Ticks.Of(Now)) };
        // The returned SQL is placed directly after player_limit in the query below, so it must be
        // empty or begin with its own AND. The parameter list is handed over for the values it
        // refers to.
        var filter = db.PropertiesHold(clauses, parameters);
        var passed = new List<string>();
        while (true)
        {
            var skip = string.Concat(passed.Select((_, i) => $" AND id <> @x{i}"));
            // SKIP LOCKED passes over rows held by other transactions instead of waiting for them,
            // so simultaneous searches get different matches.
            var id = db.Scalar($"""
                SELECT id FROM matches
                WHERE type_key = @t AND state = 'WAITING' AND is_private = 0 AND (expires IS NULL OR expires > @now)
                AND id NOT IN (SELECT match_id FROM match_players WHERE player_id = @me)
                AND (SELECT COUNT(*) FROM match_players WHERE match_id = matches.id) < player_limit{filter}{skip}
                ORDER BY date_created, id LIMIT 1 FOR NO KEY UPDATE SKIP LOCKED
                """, [.. parameters, .. passed.Select((x, i) => ($"@x{i}", (object?)x))]) as string;
            if (id is null) return null;
            // Its players as they stand now that it is locked: one that filled meanwhile is passed over.
            var m = LoadMatch(db, id);
            if (m is { State: MatchStates.Waiting } && m.Players.Count < m.PlayerLimit && !m.HasPlayer(me)) return m;
            passed.Add(id);
        }
    }

    /// <summary>
    /// The caller must hold the lock on the match and have checked that the player is not in it and
    /// has room; this method checks only state and seats.
    /// </summary>
    private void Join(Db db, MatchRow m, string me)
    {
        if (m.State != MatchStates.Waiting)
            throw new BackendException(ErrorCodes.InvalidMatchState, $"A match in state {m.State} cannot be joined.");
        if (m.Players.Count >= m.PlayerLimit) throw new BackendException(ErrorCodes.MatchFull, "The match is full.");
        AddPlayer(db, m, me);
        // AddPlayer has to have put the player into m.Players by now, as the count decides the
        // state: the second player in a match for two makes it READY.
        if (m.Players.Count == m.PlayerLimit) m.State = MatchStates.Ready;
        UpdateMatch(db, m);
        StartIfAutomatic(db, m);
    }

    private void StartIfAutomatic(Db db, MatchRow m)
    {
        // A listed opponent who has not accepted holds back the automatic start, even when someone
        // joining has just filled the last seat.
        if (!m.AutoStart || m.State != MatchStates.Ready || m.Players.Any(p => !p.Accepted)) return;
        BeginPlay(db, m, TurnOrderFor(m, null));
        UpdateMatch(db, m);
    }

    private static void Accept(Db db, MatchRow m, string me)
    {
        // The caller must be a player of the match: FindIndex gives -1 otherwise, and the next
        // line throws. MatchOfCaller is asked first for that reason.
        var i = m.Players.FindIndex(p => p.Id == me);
        if (m.Players[i].Accepted) return;
        // Both the loaded row and the table are changed, because StartMatch goes on to read the
        // acceptance from memory.
        m.Players[i] = m.Players[i] with { Accepted = true };
        db.Exec("UPDATE match_players SET accepted = 1 WHERE match_id = @m AND player_id = @p", ("@m", m.Id), ("@p", me));
    }

    /// <summary>The waiting and active matches a player takes part in; a challenge counts only once he accepted it.</summary>
    private long ActiveMatchCount(Db db, string player) =>
        db.Long($"""
            SELECT COUNT(*) FROM match_players mp JOIN matches m ON m.id = mp.match_id
            WHERE mp.player_id = @p AND mp.accepted = 1 AND {Running}
            """, ("@p", player), ("@now", Ticks.Of(Now)));

    /// <summary>Active matches the player is in that wait for another player to accept them.</summary>
    private long OpenChallengeCount(Db db, string player) =>
        db.Long($"""
            SELECT COUNT(*) FROM match_players mp JOIN matches m ON m.id = mp.match_id
            WHERE mp.player_id = @p AND mp.accepted = 1 AND {Running}
            AND EXISTS (SELECT 1 FROM match_players o WHERE o.match_id = m.id AND o.accepted = 0)
            """, ("@p", player), ("@now", Ticks.Of(Now)));

    private void RequireRoomForMatch(Db db, string me)
    {
        // Call this before adding the match. With MaxOwnMatches at 5, a player with 4 running
        // passes and one with 5 is refused.
        if (ActiveMatchCount(db, me) >= options.MaxOwnMatches)
            throw new BackendException(ErrorCodes.TooManyOwnMatches,
                $"At most {options.MaxOwnMatches} matches can run at once; finish one first.");
    }

    private static List<string> TurnOrderFor(MatchRow m, IReadOnlyList<string>? requested)
    {
        // A new list, so shuffling it below leaves the order of m.Players as it is.
        var players = m.Players.Select(p => p.Id).ToList();
        if (requested is { Count: > 0 })
        {
            // Equal count, no duplicates and only known ids together make the list a permutation
            // of the players. For A and B, the list A, A has the right count but only one distinct
            // id, so it fails.
            if (requested.Count != players.Count || requested.Distinct().Count() != players.Count || !requested.All(players.Contains))
                throw BackendException.Field(ErrorCodes.InvalidRequest, "The turn order must list each player once.", "TurnOrder",
                    "The turn order must list each player once.");
            // Only an explicit order is taken from the request. For the ordered and random types a
            // given list must still be valid, but the order then comes from the match's own
            // players.
            if (m.TurnOrderType == TurnOrderTypes.Explicit) return requested.ToList();
        }
        else if (m.TurnOrderType == TurnOrderTypes.Explicit)
            throw BackendException.Field(ErrorCodes.InvalidRequest, "An explicit turn order is required.", "TurnOrder", "Required.");
        // Shuffles the list's own storage in place through the span; the list must not be resized
        // while the span is in use.
        if (m.TurnOrderType == TurnOrderTypes.Random) Random.Shared.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(players));
        return players;
    }

    private static Dictionary<string, string> CheckOutcome(MatchRow m, IReadOnlyDictionary<string, string>? outcome)
    {
        // Entries are copied, so what is stored on the match does not depend on the request's
        // dictionary.
        var result = new Dictionary<string, string>();
        if (outcome is null) return result;
        if (outcome.Count > Limits.MatchProperties) throw new BackendException(ErrorCodes.InvalidRequest, "Too many outcome entries.");
        foreach (var (key, value) in outcome)
        {
            if (!Validation.IsPlainKey(key) || value is null || value.Length > Limits.MatchPropertyChars || !Validation.IsWellFormed(value))
                throw new BackendException(ErrorCodes.InvalidRequest, "Invalid outcome entry.");
            result[key] = value;
        }
        // Both keys are optional, but if given they must hold the id of a player in this match.
        // Other keys pass with any well-formed value.
        foreach (var key in new[] { OutcomeKeys.Winner, OutcomeKeys.Loser })
            if (result.TryGetValue(key, out var id) && !m.HasPlayer(id))
                throw BackendException.Field(ErrorCodes.InvalidRequest, $"{key} must be a player of the match.", key, "Not a player of the match.");
        return result;
    }

    private static Dictionary<string, string> CheckProperties(IReadOnlyDictionary<string, string>? properties)
    {
        var result = new Dictionary<string, string>();
        if (properties is null) return result;
        // The count is checked before the loop, which bounds the work done on a large request.
        if (properties.Count > Limits.MatchProperties) throw new BackendException(ErrorCodes.InvalidRequest, "Too many properties.");
        foreach (var (key, value) in properties)
        {
            if (!Validation.IsPlainKey(key) || value is null || value.Length > Limits.MatchPropertyChars || !Validation.IsWellFormed(value))
                throw BackendException.Field(ErrorCodes.InvalidRequest, "Invalid property.", "Properties", "Invalid property.");
            result[key] = value;
        }
        return result;
    }

    private static int Timeout(int? requested, int fallback, string field, int max = MaxTimeoutSeconds)
    {
        // The match type's default goes through the same range check as a requested value. Zero is
        // refused and does not mean "no time-out".
        var value = requested ?? fallback;
        if (value < 1 || value > max)
            throw BackendException.Field(ErrorCodes.InvalidRequest, $"Invalid {field}.", field, $"From 1 to {max} seconds.");
        return value;
    }

    private static MatchTypeDefinition MatchType(Db db, string? key)
    {
        // The checked key is also what the error below quotes, so no unchecked text gets into the
        // message.
        var k = Validation.RequireKey(key, "MatchTypeKey");
        return db.Single("SELECT key, name, turn_timeout, waiting_timeout FROM match_types WHERE key = @k",
                   r => new MatchTypeDefinition(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3)), ("@k", k))
               ?? throw new BackendException(ErrorCodes.UnknownMatchType, $"Unknown match type \"{k}\".");
    }

    /// <summary>
    /// Once per UTC day a player is paired with another player who has no match of the day yet; the match
    /// waits READY for either of them to start it.
    /// </summary>
    private void IssueMatchOfTheDay(Db db, string me)
    {
        // Without a configured type key there is no match of the day. A configured key must name a
        // row in match_types, as MatchType throws for an unknown one.
        if (options.MatchOfTheDayTypeKey is not { } typeKey) return;
        // Whole days since 1 January of year 1, so the number changes at midnight: 1 January 1970
        // gives 719162.
        var day = Now.Date.Ticks / TimeSpan.TicksPerDay;
        if (db.Scalar("SELECT 1 FROM match_of_the_day WHERE player_id = @me AND day = @d", ("@me", me), ("@d", day)) is not null) return;
        var opponent = MatchOfTheDayOpponent(db, me, day);
        // Nothing is recorded when no opponent is free, so the player's next listing tries again
        // on the same day.
        if (opponent is null) return;
        var type = MatchType(db, typeKey);
        // Both seats are filled from the start, hence READY without a waiting phase. The explicit
        // order type means that whoever starts it must send the turn order.
        var m = new MatchRow
        {
            Id = Tokens.NewMatchId(),
            TypeKey = type.Key,
            State = MatchStates.Ready,
            TurnType = TurnTypes.Sequential,
            TurnOrderType = TurnOrderTypes.Explicit,
            PlayerLimit = 2,
            Properties = new(),
            TurnTimeout = type.DefaultTurnTimeout,
            WaitingTimeout = type.DefaultWaitingTimeout,
            DateCreated = Now,
            Expires = Now.AddSeconds(type.DefaultWaitingTimeout),
        };
        // The count is read before each Add, so the caller gets join order 0 and the opponent 1.
        foreach (var p in new[] { me, opponent })
            m.Players.Add(new MatchRowPlayer(p, db.Scalar("SELECT display_name FROM players WHERE id = @p", ("@p", p)) as string ?? "",
                m.Players.Count, null));
        InsertMatch(db, m);
        // A row for each of the two: when the opponent lists his matches later that day, the check
        // on this table finds his row and gives him no second match.
        foreach (var p in new[] { me, opponent })
            db.Exec("INSERT INTO match_of_the_day (player_id, day, match_id) VALUES (@p, @d, @m)", ("@p", p), ("@d", day), ("@m", m.Id));
    }

    /// <summary>
    /// A player without a match of the day yet: the first free one after a random place in the player
    /// table, so the pick reads a few rows, not every player. Two players who still have one going between
    /// them (yesterday's, unplayed) are not paired again: the second would look the same as the first.
    /// </summary>
    private string? MatchOfTheDayOpponent(Db db, string me, long day)
    {
        var maxRow = db.Long("SELECT COALESCE(MAX(rowid), 0) FROM players");
        // Rows are numbered from 1, so a highest number of 0 or 1 leaves nobody but the caller.
        if (maxRow <= 1) return null;
        // The upper bound is exclusive, so the value runs from 0 to maxRow - 1 and the first query
        // can reach at least the last row.
        var from = Random.Shared.NextInt64(0, maxRow);
        // Not an interpolated string: {0} stays in the text until string.Format puts in the row
        // condition, which lets both queries share the rest.
        const string free = """
            SELECT id FROM players WHERE {0} AND id <> @me
            AND NOT EXISTS (SELECT 1 FROM match_of_the_day d WHERE d.player_id = players.id AND d.day = @d)
            AND NOT EXISTS (SELECT 1 FROM match_of_the_day d
                JOIN match_of_the_day o ON o.match_id = d.match_id AND o.player_id = @me
                JOIN matches m ON m.id = d.match_id
                WHERE d.player_id = players.id AND m.state IN ('READY', 'IN_PROGRESS') AND (m.expires IS NULL OR m.expires > @now))
            ORDER BY rowid LIMIT 1
            """;
        var now = Ticks.Of(Now);
        // Searches above the random place first, then wraps round to the rows up to it. With
        // maxRow 10 and a start of 7, it tries rows 8 to 10 and then 1 to 7, so together the two
        // queries cover the whole table, and null means that nobody is free.
        return db.Scalar(string.Format(free, "rowid > @r"), ("@r", from), ("@me", me), ("@d", day), ("@now", now)) as string
            ?? db.Scalar(string.Format(free, "rowid <= @r"), ("@r", from), ("@me", me), ("@d", day), ("@now", now)) as string;
    }
}
