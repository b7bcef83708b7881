using RiziVari.Backend.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Contracts.Push;
using RiziVari.Backend.Contracts.Scripts;
using RiziVari.Backend.Core;
using RiziVari.Backend.Scripts;
using RiziVari.Backend.Storage;

namespace RiziVari.Backend;

// Cloud scripts. Every script acts for the session's player: a "MyChilliConnectId" naming anyone else fails,
// and match scripts check that the caller takes part.
public sealed partial class BackendService
{
    public BackendResult<RunScriptResponse> RunScript(string? sessionToken, RunScriptRequest request) =>
        Run(sessionToken, true, (db, me) =>
        {
            var key = Validation.RequireKey(request?.Key, "Key");
            var p = request!.Params ?? new Dictionary<string, string>();
            if (p.Count > Limits.ScriptParameters) throw new BackendException(ErrorCodes.ScriptParameterInvalid, "Too many parameters.");
            if (p.Any(kv => kv.Value is null || kv.Value.Length > Limits.MatchPropertyChars || !Validation.IsWellFormed(kv.Value)))
                throw new BackendException(ErrorCodes.ScriptParameterInvalid, "A parameter value is missing, too long or not valid text.");
            switch (key)
            {
                case ScriptKeys.NudgePlayer:
                    Nudge(db, me, PlayerParameter(db, p, ScriptKeys.ToChilliConnectId, me));
                    break;
                case ScriptKeys.SendFriendRequest:
                    CheckCaller(p, me);
                    SendFriendRequest(db, me, PlayerParameter(db, p, ScriptKeys.FriendChilliConnectId, me));
                    break;
                case ScriptKeys.AddFriendTwoWays:
                    CheckCaller(p, me);
                    var friend = PlayerParameter(db, p, ScriptKeys.FriendChilliConnectId, me);
                    RequireConsentToAdd(db, me, friend, p.GetValueOrDefault(ScriptKeys.FriendLinkToken));
                    // Both documents in one order, so two players adding each other at once cannot deadlock.
                    foreach (var (player, other) in new[] { (me, friend), (friend, me) }.OrderBy(p => p.Item1, StringComparer.Ordinal))
                        ChangeFriends(db, player, d => AddFriend(d, other));
                    db.Exec("DELETE FROM friend_requests WHERE (from_player = @a AND to_player = @b) OR (from_player = @b AND to_player = @a)",
                        ("@a", me), ("@b", friend));
                    break;
                case ScriptKeys.AbandonMatch:
                    Abandon(db, me, p.GetValueOrDefault(ScriptKeys.MatchId));
                    break;
                default:
                    throw new BackendException(ErrorCodes.UnknownScript, $"Unknown script \"{key}\".");
            }
            return new RunScriptResponse(new Dictionary<string, string>());
        });

    private void Nudge(Db db, string me, string target)
    {
        ExpireMatches(db);
        var match = db.Scalar("""
            SELECT m.id FROM matches m
            JOIN match_players a ON a.match_id = m.id AND a.player_id = @me
            WHERE m.state = 'IN_PROGRESS' AND m.current_player = @target AND m.expires > @now LIMIT 1
            """, ("@me", me), ("@target", target), ("@now", Ticks.Of(Now))) as string;
        if (match is null) throw new BackendException(ErrorCodes.NothingToNudge, "That player owes the caller no turn.");
        // Locked, so of two nudges at once the second waits and then finds the first; a first nudge is inserted, and
        // the second's insert fails and runs again.
        var last = db.Scalar("SELECT last FROM nudges WHERE from_player = @me AND to_player = @target FOR UPDATE", ("@me", me), ("@target", target));
        if (last is long at && Ticks.ToTime(at) + options.NudgeSpacing > Now)
            throw new BackendException(ErrorCodes.NudgeTooSoon, "That player was nudged recently; try again later.");
        db.Exec(last is null
            ? "INSERT INTO nudges (from_player, to_player, last) VALUES (@me, @target, @t)"
            : "UPDATE nudges SET last = @t WHERE from_player = @me AND to_player = @target", ("@me", me), ("@target", target), ("@t", Ticks.Of(Now)));
        QueuePush(db, target, PushServices.NewTurnChannel, "Your opponent is waiting for your turn.",
            new Dictionary<string, string> { ["MatchId"] = match, ["From"] = me });
    }

    /// <summary>
    /// The request goes into the friend's document for his game, and into the service's own record, which is what
    /// later lets him add the sender on both sides. The newest requests stay; the oldest make room, so many senders
    /// cannot fill the document.
    /// </summary>
    private void SendFriendRequest(Db db, string me, string friend)
    {
        var keep = Math.Max(1, options.MaxFriendRequests);
        // Requests to one player take turns, so the bound on them holds.
        LockPlayers(db, friend);
        ChangeFriends(db, friend, d =>
        {
            if (d.Friends.Contains(me) || d.Requests.Contains(me)) return false;
            d.Requests.Add(me);
            if (d.Requests.Count > keep) d.Requests.RemoveRange(0, d.Requests.Count - keep);
            return true;
        });
        db.Exec("""
            INSERT INTO friend_requests (from_player, to_player, sent) VALUES (@me, @f, @t)
            ON CONFLICT(to_player, from_player) DO UPDATE SET sent = excluded.sent
            """, ("@me", me), ("@f", friend), ("@t", Ticks.Of(Now)));
        db.Exec("""
            DELETE FROM friend_requests WHERE to_player = @f AND from_player NOT IN
            (SELECT from_player FROM friend_requests WHERE to_player = @f ORDER BY sent DESC, rowid DESC LIMIT @n)
            """, ("@f", friend), ("@n", keep));
    }

    /// <summary>
    /// Adding someone on his side too needs his word: his friend request to the caller (as the service delivered it:
    /// the caller writes his own document himself), the token of the add-friend link he shared, or a private match of
    /// his that the caller joined by its challenge link.
    /// </summary>
    private static void RequireConsentToAdd(Db db, string me, string friend, string? linkToken)
    {
        if (db.Scalar("SELECT 1 FROM friend_requests WHERE from_player = @f AND to_player = @me", ("@f", friend), ("@me", me)) is not null) return;
        if (linkToken is not null && db.Scalar("SELECT secret_hash FROM players WHERE id = @p", ("@p", friend)) is byte[] secret
            && FriendLinks.IsTokenOf(friend, secret, linkToken)) return;
        // His own private match (he made it, so he sat first) that the caller is in by his own doing.
        if (db.Scalar("""
                SELECT 1 FROM matches m
                JOIN match_players a ON a.match_id = m.id AND a.player_id = @me AND a.accepted = 1
                JOIN match_players b ON b.match_id = m.id AND b.player_id = @friend AND b.join_order = 0
                WHERE m.is_private = 1 LIMIT 1
                """, ("@me", me), ("@friend", friend)) is not null) return;
        throw new BackendException(ErrorCodes.FriendAddNotAllowed,
            "That player has not asked to be friends: accept his request or open his add-friend link.");
    }

    private static bool AddFriend(FriendsDocument d, string friend)
    {
        var changed = d.Requests.Remove(friend);
        if (!d.Friends.Contains(friend))
        {
            d.Friends.Add(friend);
            changed = true;
        }
        return changed;
    }

    /// <summary>Changes a player's "Friends" document; a change gives it a new write lock, so devices merge.</summary>
    private void ChangeFriends(Db db, string player, Func<FriendsDocument, bool> change)
    {
        var stored = ReadDocument(db, player, PlayerDataKeys.Friends, forUpdate: true);
        var doc = FriendsDocument.Parse(stored?.Value)
            ?? throw new BackendException(ErrorCodes.FriendsDocumentUnreadable, "A friends document could not be read.");
        if (!change(doc)) return;
        var json = doc.ToJson();
        Validation.RequireLength(json, PlayerDataChars, "Friends");
        WriteDocument(db, player, PlayerDataKeys.Friends, json, stored is not null);
    }

    private void Abandon(Db db, string me, string? matchId)
    {
        var m = MatchOfCaller(db, matchId, me, forUpdate: true);
        if (!MatchStates.IsActive(m.State))
            throw new BackendException(ErrorCodes.InvalidMatchState, $"A match in state {m.State} cannot be abandoned.");
        m.State = MatchStates.Completed;
        // A new turn number is what the opponent's sync looks for, so it sees the abandon.
        m.TurnNumber++;
        m.OutcomeData = new Dictionary<string, string> { [OutcomeKeys.AbandonedBy] = me };
        m.CurrentPlayer = null;
        m.Expires = null;
        m.DateFinished = Now;
        UpdateMatch(db, m);
    }

    private static void CheckCaller(IReadOnlyDictionary<string, string> p, string me)
    {
        if (p.GetValueOrDefault(ScriptKeys.MyChilliConnectId) != me)
            throw new BackendException(ErrorCodes.ScriptCallerMismatch, $"{ScriptKeys.MyChilliConnectId} must be the signed-in player.");
    }

    private static string PlayerParameter(Db db, IReadOnlyDictionary<string, string> p, string name, string me)
    {
        var id = p.GetValueOrDefault(name);
        if (!Validation.IsPlainKey(id, Limits.IdChars) || id == me
            || db.Scalar("SELECT 1 FROM players WHERE id = @p", ("@p", id)) is null)
            throw new BackendException(ErrorCodes.ScriptParameterInvalid, $"{name} must name another player.");
        return id!;
    }
}
