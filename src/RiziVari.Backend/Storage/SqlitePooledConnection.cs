using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace RiziVari.Backend.Storage;

/// <summary>
/// An open SQLite connection kept between operations, with its prepared statements: each SQL text is prepared
/// once per connection and then only rebound.
/// </summary>
internal sealed class SqlitePooledConnection(SqliteConnection connection) : IDisposable
{
    // Texts built per call (a list of ids) are not kept, so the cache cannot grow without bound.
    private const int MaxStatements = 128;

    private readonly Dictionary<string, SqliteCommand> statements = new(StringComparer.Ordinal);

    public SqliteConnection Connection { get; } = connection;

    /// <summary>
    /// Begins a transaction with a kept statement: the driver's own transactions parse their BEGIN and
    /// COMMIT anew each time. A writer takes the write lock at once, waiting for it no longer than the
    /// connection's busy timeout: straight to SQLite, since the driver would retry a busy statement for
    /// its own command time-out on top.
    /// </summary>
    public void Begin(bool write)
    {
        if (!write)
        {
            Run("BEGIN");
            return;
        }
        var rc = raw.sqlite3_exec(Connection.Handle, "BEGIN IMMEDIATE");
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, Connection.Handle);
    }

    public void Commit() => Run("COMMIT");

    /// <summary>Ends a transaction that is still open; false when the connection cannot, and should go.</summary>
    public bool TryRollBack()
    {
        try
        {
            if (raw.sqlite3_get_autocommit(Connection.Handle) == 0) Run("ROLLBACK");
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private void Run(string sql)
    {
        var cmd = Statement(sql, null, out var owned);
        try
        {
            cmd.ExecuteNonQuery();
        }
        finally
        {
            if (owned) cmd.Dispose();
        }
    }

    public SqliteCommand Statement(string sql, SqliteTransaction? transaction, out bool owned)
    {
        if (statements.TryGetValue(sql, out var cached))
        {
            cached.Transaction = transaction;
            owned = false;
            return cached;
        }
        var cmd = Connection.CreateCommand();
        cmd.CommandText = SqliteDb.WithoutRowLocks(sql);
        cmd.Transaction = transaction;
        owned = statements.Count >= MaxStatements;
        if (!owned) statements[sql] = cmd;
        return cmd;
    }

    public void Dispose()
    {
        foreach (var cmd in statements.Values) cmd.Dispose();
        statements.Clear();
        Connection.Dispose();
    }
}
