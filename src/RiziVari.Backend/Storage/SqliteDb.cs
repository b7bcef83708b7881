using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace RiziVari.Backend.Storage;

/// <summary>
/// SQLite's side of <see cref="Db"/>: kept statements, rebound per call. Its writers take turns on the whole file,
/// so the row locks that the SQL asks for are implied and left out.
/// </summary>
internal sealed partial class SqliteDb : Db
{
    private readonly SqlitePooledConnection? pooled;

    public SqliteDb(SqliteConnection connection, SqliteTransaction? transaction)
    {
        Connection = connection;
        Transaction = transaction;
    }

    /// <summary>A kept connection in a transaction it began itself.</summary>
    public SqliteDb(SqlitePooledConnection pooled) : this(pooled.Connection, null) => this.pooled = pooled;

    public SqliteConnection Connection { get; }

    public SqliteTransaction? Transaction { get; }

    public override void Lock(string sql, params (string, object?)[] parameters)
    {
    }

    public override string MatchPlayersColumn => """
        (SELECT json_group_array(json_array(mp.player_id, p.display_name, mp.join_order, mp.turn_order, mp.accepted))
         FROM match_players mp JOIN players p ON p.id = mp.player_id WHERE mp.match_id = matches.id)
        """;

    public override string PropertiesHold(IReadOnlyList<KeyValuePair<string, string>> pairs, List<(string, object?)> parameters)
    {
        var sql = new System.Text.StringBuilder();
        for (var i = 0; i < pairs.Count; i++)
        {
            sql.Append($" AND json_extract(properties, @k{i}) = @v{i}");
            parameters.Add(($"@k{i}", $"$.\"{pairs[i].Key}\""));
            parameters.Add(($"@v{i}", pairs[i].Value));
        }
        return sql.ToString();
    }

    /// <summary>The statement as SQLite takes it: without the row-locking clauses that end it or its subqueries.</summary>
    public static string WithoutRowLocks(string sql) => RowLocks().Replace(sql, "");

    [GeneratedRegex(@"\s+FOR\s+(NO\s+KEY\s+)?UPDATE(\s+OF\s+\w+)?(\s+SKIP\s+LOCKED)?(?=\s*(\)|$))")]
    private static partial Regex RowLocks();

    protected override Lease Command(string sql, (string Name, object? Value)[] parameters)
    {
        SqliteCommand cmd;
        var owned = true;
        if (pooled is not null) cmd = pooled.Statement(sql, Transaction, out owned);
        else
        {
            cmd = Connection.CreateCommand();
            cmd.Transaction = Transaction;
            cmd.CommandText = WithoutRowLocks(sql);
        }
        var p = cmd.Parameters;
        if (p.Count != parameters.Length) p.Clear();
        for (var i = 0; i < parameters.Length; i++)
        {
            var (name, value) = parameters[i];
            var bound = value switch
            {
                null => DBNull.Value,
                JsonText json => json.Text,
                _ => value,
            };
            if (i < p.Count && p[i].ParameterName == name)
            {
                // Rebinding keeps the statement prepared; the type follows the value.
                p[i].ResetSqliteType();
                p[i].Value = bound;
            }
            else
            {
                if (i < p.Count) p.Clear();
                p.AddWithValue(name, bound);
            }
        }
        return new Lease(cmd, owned);
    }
}
