using Microsoft.Data.Sqlite;

namespace RiziVari.Backend.Tests.Storage;

/// <summary>Another process's writer on SQLite: a connection of its own that holds the file's write lock until disposed.</summary>
public sealed class HeldWriteLock : IDisposable
{
    private readonly SqliteConnection connection;

    public HeldWriteLock(string path)
    {
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        Exec("BEGIN IMMEDIATE");
    }

    private void Exec(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        Exec("ROLLBACK");
        connection.Dispose();
    }
}
