using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace RiziVari.Backend.Storage;

/// <summary>
/// The SQLite file: WAL mode and a busy timeout so several processes can share it; the schema is
/// created or migrated when the first service opens the file. Connections stay open between operations
/// (with their prepared statements); the file is readable by its owner only.
/// </summary>
internal sealed class Database
{
    private const int MaxIdleConnections = 16;
    private static readonly ConditionalWeakTable<Database, object> Live = new();
    private static readonly ConcurrentDictionary<string, object> WriterGates = new(StringComparer.Ordinal);

    private readonly string connectionString;
    private readonly int busyTimeoutMs;
    private readonly ConcurrentBag<PooledConnection> idle = new();
    private int idleCount;

    public Database(string path, TimeSpan busyTimeout)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        RestrictToOwner(path);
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
        WriterGate = WriterGates.GetOrAdd(Path.GetFullPath(path), _ => new object());
        Live.AddOrUpdate(this, this);
    }

    public string FilePath { get; }

    /// <summary>
    /// Writers of this file in this process queue here rather than in SQLite's busy handler, which waits
    /// in sleeps of milliseconds; other processes still meet the busy timeout.
    /// </summary>
    public object WriterGate { get; }

    public SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"PRAGMA busy_timeout={busyTimeoutMs}; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;";
        cmd.ExecuteNonQuery();
        return c;
    }

    /// <summary>A kept connection, or a new one; hand it back with <see cref="Return"/>.</summary>
    public PooledConnection Rent()
    {
        if (idle.TryTake(out var c))
        {
            Interlocked.Decrement(ref idleCount);
            return c;
        }
        return new PooledConnection(Open());
    }

    /// <summary>Keeps a healthy connection for the next operation; a broken one is closed.</summary>
    public void Return(PooledConnection c, bool healthy)
    {
        if (healthy && Interlocked.Increment(ref idleCount) <= MaxIdleConnections)
        {
            idle.Add(c);
            return;
        }
        if (healthy) Interlocked.Decrement(ref idleCount);
        c.Dispose();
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

    private void CloseIdle()
    {
        while (idle.TryTake(out var c))
        {
            Interlocked.Decrement(ref idleCount);
            c.Dispose();
        }
    }

    /// <summary>Closes every kept connection so the files can be moved or deleted (tests).</summary>
    public static void ClearPools()
    {
        foreach (var (db, _) in Live) db.CloseIdle();
        SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// Creates the file for its owner alone, or takes group and world access off an existing one; SQLite
    /// gives the WAL and shared-memory files the same rights.
    /// </summary>
    private static void RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(path))
        {
            try
            {
                using var _ = new FileStream(path, new FileStreamOptions
                {
                    Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = ownerOnly,
                });
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process created it first; tightened below.
            }
        }
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
        {
            if (!File.Exists(file)) continue;
            var mode = File.GetUnixFileMode(file);
            if ((mode & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute)) == 0) continue;
            try
            {
                File.SetUnixFileMode(file, mode & ownerOnly);
            }
            catch (UnauthorizedAccessException)
            {
                // Not ours to change (another user's file); SQLite still decides whether it can open it.
            }
        }
    }
}
