using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using RiziVari.Backend;

namespace RiziVari.Bench;

/// <summary>
/// The service's operations by hand, the baseline its figures are set beside: the same minimal transaction (session
/// lookup, the row read, the row write) on one kept connection with prepared statements, on either driver. The
/// storage gives its begin, its way of preparing, and the SQL where the two differ (row locks, upsert).
/// </summary>
internal sealed class RawBackendOperations(Func<DbTransaction> begin, Func<string, string[], DbCommand> prepare)
{
    private const string SessionSql = "SELECT player_id, expires, last_used FROM sessions WHERE token_hash = @h";

    /// <summary>Set with lock: the document's lock read, checked against the last one written, then the write.</summary>
    public Action SetWithLock(BackendService service, string document, string readSql, string writeSql)
    {
        var token = BackendThroughput.Login(service);
        _ = service.SetPlayerData(token, new("Stats", document)).Value;
        var session = prepare(SessionSql, ["@h"]);
        var read = prepare(readSql, ["@p"]);
        var write = prepare(writeSql, ["@p", "@v", "@l", "@t"]);
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(token));
        string? lockValue = null;
        return () =>
        {
            using var tx = Begin(session, read, write);
            var player = Player(session, digest);
            read.Parameters[0].Value = player;
            var stored = (string)read.ExecuteScalar()!;
            if (lockValue is not null && stored != lockValue) throw new InvalidOperationException("lock");
            lockValue = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
            write.Parameters[0].Value = player;
            write.Parameters[1].Value = document;
            write.Parameters[2].Value = lockValue;
            write.Parameters[3].Value = DateTime.UtcNow.Ticks;
            write.ExecuteNonQuery();
            tx.Commit();
        };
    }

    /// <summary>Submit turn: the match read, checked for whose turn it is, then the write; the two players take turns.</summary>
    public Action SubmitTurn(BackendService service, string document, string readSql)
    {
        var (match, tokens) = BackendThroughput.StartedMatch(service);
        var session = prepare(SessionSql, ["@h"]);
        var read = prepare(readSql, ["@m"]);
        var write = prepare("""
            UPDATE matches SET state_data = @d, turn_number = @n, current_player = @next, turn_started = @t, expires = @x,
                last_turn_player = @me, last_turn_completed = @t WHERE id = @m
            """, ["@d", "@n", "@next", "@t", "@x", "@me", "@m"]);
        var players = tokens.Select(t => service.GetPlayerDetails(t).Value.ChilliConnectId).ToArray();
        var digests = tokens.Select(t => SHA256.HashData(Encoding.UTF8.GetBytes(t))).ToArray();
        var turn = 0;
        return () =>
        {
            var who = turn++ % 2;
            using var tx = Begin(session, read, write);
            var me = Player(session, digests[who]);
            read.Parameters[0].Value = match;
            long number;
            using (var r = read.ExecuteReader())
            {
                r.Read();
                if (r.GetString(1) != me) throw new InvalidOperationException("turn");
                number = Convert.ToInt64(r.GetValue(2));
            }
            var now = DateTime.UtcNow.Ticks;
            write.Parameters[0].Value = document;
            write.Parameters[1].Value = (int)(number + 1);
            write.Parameters[2].Value = players[1 - who];
            write.Parameters[3].Value = now;
            write.Parameters[4].Value = now + TimeSpan.TicksPerDay;
            write.Parameters[5].Value = me;
            write.Parameters[6].Value = match;
            write.ExecuteNonQuery();
            tx.Commit();
        };
    }

    private DbTransaction Begin(params DbCommand[] commands)
    {
        var tx = begin();
        foreach (var c in commands) c.Transaction = tx;
        return tx;
    }

    private static string Player(DbCommand session, byte[] digest)
    {
        session.Parameters[0].Value = digest;
        using var r = session.ExecuteReader();
        r.Read();
        return r.GetString(0);
    }
}
