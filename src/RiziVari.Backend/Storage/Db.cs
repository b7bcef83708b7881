using System.Data.Common;

namespace RiziVari.Backend.Storage;

/// <summary>
/// One operation's connection and transaction, with small helpers for parameterised SQL. The service writes one
/// SQL for both storages; the few places where they differ are members here.
/// </summary>
internal abstract class Db
{
    /// <summary>A command bound to the parameters; dispose the lease after use.</summary>
    protected abstract Lease Command(string sql, (string Name, object? Value)[] parameters);

    /// <summary>
    /// Takes the row locks a write needs before it reads what it will change (a SELECT ... FOR NO KEY UPDATE);
    /// nothing where writers take turns anyway.
    /// </summary>
    public abstract void Lock(string sql, params (string, object?)[] parameters);

    /// <summary>
    /// A column of the row's match (the query's "matches"): its players as one JSON array of
    /// [id, display name, join order, turn order, accepted], so a list of matches loads with one statement.
    /// </summary>
    public abstract string MatchPlayersColumn { get; }

    /// <summary>A condition (starting with AND) that the match's properties hold each name and value; adds its parameters.</summary>
    public abstract string PropertiesHold(IReadOnlyList<KeyValuePair<string, string>> pairs, List<(string, object?)> parameters);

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

    public List<T> Query<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] parameters)
    {
        using var lease = Command(sql, parameters);
        using var reader = lease.Cmd.ExecuteReader();
        var list = new List<T>();
        while (reader.Read()) list.Add(map(reader));
        return list;
    }

    /// <summary>Hands each row of the result to <paramref name="row"/>.</summary>
    public void Each(string sql, Action<DbDataReader> row, params (string, object?)[] parameters)
    {
        using var lease = Command(sql, parameters);
        using var reader = lease.Cmd.ExecuteReader();
        while (reader.Read()) row(reader);
    }

    public T? Single<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] parameters)
    {
        using var lease = Command(sql, parameters);
        using var reader = lease.Cmd.ExecuteReader();
        return reader.Read() ? map(reader) : default;
    }

    protected readonly struct Lease(DbCommand cmd, bool owned) : IDisposable
    {
        public DbCommand Cmd { get; } = cmd;

        public void Dispose()
        {
            if (owned) Cmd.Dispose();
        }
    }
}
