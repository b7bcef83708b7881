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
    private static readonly ConcurrentDictionary<string, FileWriter> Writers = new(StringComparer.Ordinal);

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
        writer = Writers.GetOrAdd(Path.GetFullPath(path), _ => new FileWriter());
        Live.AddOrUpdate(this, this);
    }

    public string FilePath { get; }

    private readonly FileWriter writer;

    /// <summary>
    /// Enters this process's one writer of the file and answers its connection. Writers queue here rather
    /// than in SQLite's busy handler, which waits in sleeps of milliseconds (other processes still meet the
    /// busy timeout); and since they take turns anyway, one connection serves them all, so its page cache
    /// stays valid from one write to the next instead of being reread on every other connection.
    /// </summary>
    public PooledConnection EnterWriter()
    {
        Monitor.Enter(writer);
        try
        {
            if (writer.Connection is null)
            {
                var c = Open();
                // Checkpoints run after the writer has left (see ExitWriter), not inside its commit.
                using (var cmd = c.CreateCommand())
                {
                    cmd.CommandText = "PRAGMA wal_autocheckpoint=0;";
                    cmd.ExecuteNonQuery();
                }
                writer.Connection = new PooledConnection(c);
                writer.BusyTimeoutMs = busyTimeoutMs;
            }
            else if (writer.BusyTimeoutMs != busyTimeoutMs)
            {
                // Services on one file may wait on other processes for different times.
                using var cmd = writer.Connection.Connection.CreateCommand();
                cmd.CommandText = $"PRAGMA busy_timeout={busyTimeoutMs};";
                cmd.ExecuteNonQuery();
                writer.BusyTimeoutMs = busyTimeoutMs;
            }
            return writer.Connection;
        }
        catch
        {
            Monitor.Exit(writer);
            throw;
        }
    }

    /// <summary>
    /// Leaves the writer; a connection that failed is closed, and the next writer opens a new one. Every
    /// so many writes the log is copied back into the file here, outside the writer's turn: done inside a
    /// commit, as SQLite would, it held every other writer of the process for its whole length.
    /// </summary>
    public void ExitWriter(bool healthy)
    {
        if (!healthy)
        {
            writer.Connection?.Dispose();
            writer.Connection = null;
        }
        var due = ++writer.WritesSinceCheckpoint >= WritesPerCheckpoint;
        if (due) writer.WritesSinceCheckpoint = 0;
        Monitor.Exit(writer);
        if (due) Checkpoint();
    }

    // A write changes a few pages; SQLite's own default is a checkpoint per 1,000 pages of log.
    private const int WritesPerCheckpoint = 250;

    private void Checkpoint()
    {
        if (Interlocked.Exchange(ref writer.Checkpointing, 1) == 1) return;
        PooledConnection? c = null;
        var healthy = false;
        try
        {
            c = Rent();
            using var cmd = c.Connection.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            cmd.ExecuteNonQuery();
            healthy = true;
        }
        catch (SqliteException)
        {
            // A busy or failed checkpoint is tried again after the next writes; nothing is lost.
            healthy = c is not null;
        }
        finally
        {
            if (c is not null) Return(c, healthy);
            Volatile.Write(ref writer.Checkpointing, 0);
        }
    }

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
        foreach (var w in Writers.Values)
        {
            lock (w)
            {
                w.Connection?.Dispose();
                w.Connection = null;
            }
        }
        SqliteConnection.ClearAllPools();
    }

    /// <summary>The lock that writers of one file take in turn, and the connection they share.</summary>
    private sealed class FileWriter
    {
        public PooledConnection? Connection;
        public int BusyTimeoutMs;
        public int WritesSinceCheckpoint;
        public int Checkpointing;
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
