using Microsoft.Data.Sqlite;

namespace RiziVari.Backend.Storage;

/// <summary>
/// The SQLite file: WAL mode and a busy timeout so several processes can share it; the schema is
/// created or migrated when the first service opens the file.
/// </summary>
internal sealed class Database
{
    private readonly string connectionString;
    private readonly int busyTimeoutMs;

    public Database(string path, TimeSpan busyTimeout)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        busyTimeoutMs = (int)Math.Clamp(busyTimeout.TotalMilliseconds, 0, int.MaxValue);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = Math.Max(1, busyTimeoutMs / 1000),
        }.ToString();
        FilePath = path;
    }

    public string FilePath { get; }

    public SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"PRAGMA busy_timeout={busyTimeoutMs}; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;";
        cmd.ExecuteNonQuery();
        return c;
    }

    public void Initialise()
    {
        using var c = Open();
        using (var wal = c.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }
        using var tx = c.BeginTransaction(deferred: false);
        Schema.Migrate(new Db(c, tx));
        tx.Commit();
    }

    /// <summary>Drops pooled connections so the file can be deleted (tests).</summary>
    public static void ClearPools() => SqliteConnection.ClearAllPools();
}
