using Microsoft.Data.Sqlite;

namespace RiziVari.Backend.Storage;

/// <summary>
/// An open connection kept between operations, with its prepared statements: each SQL text is prepared
/// once per connection and then only rebound.
/// </summary>
internal sealed class PooledConnection(SqliteConnection connection) : IDisposable
{
    // Texts built per call (a list of ids) are not kept, so the cache cannot grow without bound.
    private const int MaxStatements = 128;

    private readonly Dictionary<string, SqliteCommand> statements = new(StringComparer.Ordinal);

    public SqliteConnection Connection { get; } = connection;

    public SqliteCommand Statement(string sql, SqliteTransaction transaction, out bool owned)
    {
        if (statements.TryGetValue(sql, out var cached))
        {
            cached.Transaction = transaction;
            owned = false;
            return cached;
        }
        var cmd = Connection.CreateCommand();
        cmd.CommandText = sql;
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
