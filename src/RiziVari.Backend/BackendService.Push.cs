using System.Text.Json;
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Push;
using RiziVari.Backend.Core;
using RiziVari.Backend.Storage;

namespace RiziVari.Backend;

// Device tokens are stored only as digests; the push stand-in fetches a device's queue with the token itself.
public sealed partial class BackendService
{
    private const int MaxQueuedPerToken = 100;

    public BackendResult<Empty> RegisterToken(string? sessionToken, RegisterTokenRequest request) =>
        Run(sessionToken, true, (db, me) =>
        {
            var (service, digest) = CheckPushToken(request?.Service, request?.DeviceToken);
            // The device now belongs to whoever signed in on it last; what was queued for the player before stays unread.
            var owner = db.Scalar("SELECT player_id FROM push_tokens WHERE token_hash = @h FOR UPDATE", ("@h", digest)) as string;
            if (owner is not null && owner != me) db.Exec("DELETE FROM push_messages WHERE token_hash = @h", ("@h", digest));
            db.Exec("""
                INSERT INTO push_tokens (token_hash, service, player_id) VALUES (@h, @s, @me)
                ON CONFLICT(token_hash) DO UPDATE SET service = excluded.service, player_id = excluded.player_id
                """, ("@h", digest), ("@s", service), ("@me", me));
            return Empty.Value;
        });

    public BackendResult<Empty> UnregisterToken(string? sessionToken, UnregisterTokenRequest request) =>
        Run(sessionToken, true, (db, me) =>
        {
            var (_, digest) = CheckPushToken(request?.Service, request?.DeviceToken);
            if (db.Exec("DELETE FROM push_tokens WHERE token_hash = @h AND player_id = @me", ("@h", digest), ("@me", me)) > 0)
                db.Exec("DELETE FROM push_messages WHERE token_hash = @h", ("@h", digest));
            return Empty.Value;
        });

    /// <summary>
    /// Hands the device the messages queued for its token and removes them from the queue: taken in one statement, so
    /// two fetches at once (from two hosts) never both hand out a message.
    /// </summary>
    public BackendResult<FetchPushMessagesResponse> FetchPushMessages(FetchPushMessagesRequest request) =>
        Transact(true, db =>
        {
            var (_, digest) = CheckPushToken(request?.Service, request?.DeviceToken);
            var messages = db.Query("DELETE FROM push_messages WHERE token_hash = @h RETURNING id, channel, body, data, date_created",
                r => new PushMessage(r.GetInt64(0), r.GetString(1), r.GetString(2),
                    JsonSerializer.Deserialize<Dictionary<string, string>>(r.GetString(3)) ?? new(), r.Time(4)), ("@h", digest));
            messages.Sort((a, b) => a.Id.CompareTo(b.Id));
            return new FetchPushMessagesResponse(messages);
        });

    private void QueuePush(Db db, string player, string channel, string body, IReadOnlyDictionary<string, string> data)
    {
        // One statement for the player's devices, which most players do not have.
        var tokens = db.Query("""
            INSERT INTO push_messages (token_hash, channel, body, data, date_created)
            SELECT token_hash, @c, @b, @d, @t FROM push_tokens WHERE player_id = @p
            RETURNING token_hash
            """, r => (byte[])r.GetValue(0), ("@p", player), ("@c", channel), ("@b", body), ("@d", JsonSerializer.Serialize(data)), ("@t", Ticks.Of(Now)));
        foreach (var token in tokens)
        {
            // A device that never collects its messages keeps only the newest ones.
            db.Exec("""
                DELETE FROM push_messages WHERE token_hash = @h AND id NOT IN
                (SELECT id FROM push_messages WHERE token_hash = @h ORDER BY id DESC LIMIT @n)
                """, ("@h", token), ("@n", MaxQueuedPerToken));
        }
    }

    private static (string Service, byte[] Digest) CheckPushToken(string? service, string? token)
    {
        var s = Validation.RequireKey(service, "Service");
        if (string.IsNullOrEmpty(token) || token.Length > Limits.PushTokenChars || !Validation.IsWellFormed(token))
            throw new BackendException(ErrorCodes.InvalidPushToken, "The device token is missing or too long.");
        return (s, Tokens.Digest(s + "\n" + token));
    }
}
