using Microsoft.Data.Sqlite;

namespace RiziVari.Backend.Storage;

/// <summary>One operation's connection and transaction, with small helpers for parameterised SQL.</summary>
internal sealed class Db
{
    private readonly PooledConnection? pooled;

    public Db(SqliteConnection connection, SqliteTransaction? transaction)
    {
        Connection = connection;
        Transaction = transaction;
    }

    /// <summary>A kept connection in a transaction it began itself.</summary>
    public Db(PooledConnection pooled) : this(pooled.Connection, null) => this.pooled = pooled;

    public SqliteConnection Connection { get; }

    public SqliteTransaction? Transaction { get; }

    /// <summary>A prepared statement bound to the parameters; dispose the lease after use.</summary>
    private Lease Command(string sql, (string Name, object? Value)[] parameters)
    {
        SqliteCommand cmd;
        var owned = true;
        if (pooled is not null) cmd = pooled.Statement(sql, Transaction, out owned);
        else
        {
            cmd = Connection.CreateCommand();
            cmd.Transaction = Transaction;
            cmd.CommandText = sql;
        }
        var p = cmd.Parameters;
        if (p.Count != parameters.Length) p.Clear();
        for (var i = 0; i < parameters.Length; i++)
        {
            var (name, value) = parameters[i];
            if (i < p.Count && p[i].ParameterName == name)
            {
                // Rebinding keeps the statement prepared; the type follows the value.
                p[i].ResetSqliteType();
                p[i].Value = value ?? DBNull.Value;
            }
            else
            {
                if (i < p.Count) p.Clear();
                p.AddWithValue(name, value ?? DBNull.Value);
            }
        }
        return new Lease(cmd, owned);
    }

    public int Exec(string sql, params (string, object?)[] parameters)
    {
        using var lease = Command(sql, parameters);
        return lease.Cmd.ExecuteNonQuery();
    }

    public object? Scalar(string sql, params (string, object?)[] parameters)
    {
        using var lease = Command(sql, parameters);
        var v = lease.Cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public long Long(string sql, params (string, object?)[] parameters) => Convert.ToInt64(Scalar(sql, parameters) ?? 0L);

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params (string, object?)[] parameters)
    {
        using var lease = Command(sql, parameters);
        using var reader = lease.Cmd.ExecuteReader();
        var list = new List<T>();
        while (reader.Read()) list.Add(map(reader));
        return list;
    }

    /// <summary>Hands each row of the result to <paramref name="row"/>.</summary>
    public void Each(string sql, Action<SqliteDataReader> row, params (string, object?)[] parameters)
    {
        using var lease = Command(sql, parameters);
        using var reader = lease.Cmd.ExecuteReader();
        while (reader.Read()) row(reader);
    }

    public T? Single<T>(string sql, Func<SqliteDataReader, T> map, params (string, object?)[] parameters)
    {
        using var lease = Command(sql, parameters);
        using var reader = lease.Cmd.ExecuteReader();
        return reader.Read() ? map(reader) : default;
    }

    private readonly struct Lease(SqliteCommand cmd, bool owned) : IDisposable
    {
        public SqliteCommand Cmd { get; } = cmd;

        public void Dispose()
        {
            if (owned) Cmd.Dispose();
        }
    }
}
