/*
 * Opens a connection of its own, looks up the schema's tables and locks them in one transaction,
 * which stays open until disposal rolls it back.
 */
using Npgsql;

namespace RiziVari.Backend.Tests.Storage;

/// <summary>Another writer on PostgreSQL: a transaction that holds every table of the schema in EXCLUSIVE mode, which lets only plain reads by.</summary>
public sealed class HeldTables : IDisposable
{
    private readonly NpgsqlConnection connection;
    private readonly NpgsqlTransaction transaction;

    public HeldTables(string connectionString, string schema)
    {
        // Without pooling, disposal ends the server session instead of keeping it for reuse.
        connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false }.ConnectionString);
        connection.Open();
        transaction = connection.BeginTransaction();
        var tables = new List<string>();
        // The block closes the reader before the next command, as a connection serves one at a
        // time.
        using (var list = new NpgsqlCommand("SELECT tablename FROM pg_tables WHERE schemaname = @s", connection, transaction))
        {
            list.Parameters.AddWithValue("@s", schema);
            using var r = list.ExecuteReader();
            while (r.Read()) tables.Add($"\"{r.GetString(0)}\"");
        }
        // Needs at least one table, or the statement is malformed.
        using var hold = new NpgsqlCommand($"LOCK TABLE {string.Join(", ", tables)} IN EXCLUSIVE MODE", connection, transaction);
        hold.ExecuteNonQuery();
    }

    public void Dispose()
    {
        transaction.Rollback();
        connection.Dispose();
    }
}
