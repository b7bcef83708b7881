using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace RiziVari.Backend.Storage;

/// <summary>
/// The SQLite file: WAL mode, so readers on their own connections never wait for a writer, and a busy
/// timeout so several processes can share it; the schema is created or migrated when the first service
/// opens the file. Connections stay open between operations (with their prepared statements); the file
/// is readable by its owner only.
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
        writer = Writers.GetOrAdd(Path.GetFullPath(path), full => new FileWriter(full + "-wal"));
        Live.AddOrUpdate(this, this);
    }

    public string FilePath { get; }

    private readonly FileWriter writer;

    /// <summary>
    /// Enters this process's one writer of the file and answers its connection, or throws
    /// <see cref="StorageBusyException"/> once <paramref name="wait"/> has passed. Writers queue here rather
    /// than in SQLite's busy handler, which waits in sleeps of milliseconds; and since they take turns
    /// anyway, one connection serves them all, so its page cache stays valid from one write to the next
    /// instead of being reread on every other connection. The wait covers the queue and another process's
    /// lock together, so writers queued behind a held file each give up at their own time, not one after
    /// another. Each waiting writer holds a thread, so past <see cref="MaxWaitingWriters"/> the answer is
    /// busy at once: the threads left serve readers.
    /// </summary>
    public PooledConnection EnterWriter(TimeSpan wait)
    {
        var started = Stopwatch.GetTimestamp();
        if (!Monitor.TryEnter(writer))
        {
            var queued = Interlocked.Increment(ref writer.Waiting) <= MaxWaitingWriters;
            try
            {
                if (!queued || !Monitor.TryEnter(writer, Clamp(wait))) throw new StorageBusyException();
            }
            finally
            {
                Interlocked.Decrement(ref writer.Waiting);
            }
        }
        try
        {
            if (writer.Connection is null)
            {
                var c = Open();
                using (var cmd = c.CreateCommand())
                {
                    // Checkpoints are run by the writer itself (see ExitWriter); a log that SQLite
                    // restarts on its own is cut back to this size.
                    cmd.CommandText = $"PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit={CheckpointBytes};";
                    cmd.ExecuteNonQuery();
                }
                writer.Connection = new PooledConnection(c);
            }
            // What is left of the wait is SQLite's to spend on another process's lock.
            raw.sqlite3_busy_timeout(writer.Connection.Connection.Handle, (int)Clamp(wait - Stopwatch.GetElapsedTime(started)).TotalMilliseconds);
            return writer.Connection;
        }
        catch
        {
            Monitor.Exit(writer);
            throw;
        }
    }

    /// <summary>Writers of one file in one process that may wait for their turn at once.</summary>
    public const int MaxWaitingWriters = 64;

    private static TimeSpan Clamp(TimeSpan wait) => wait < TimeSpan.Zero ? TimeSpan.Zero : wait > MaxWait ? MaxWait : wait;

    private static readonly TimeSpan MaxWait = TimeSpan.FromMilliseconds(int.MaxValue);

    /// <summary>Leaves the writer; a connection that failed is closed, and the next writer opens a new one.</summary>
    public void ExitWriter(bool healthy)
    {
        try
        {
            if (!healthy)
            {
                writer.Connection?.Dispose();
                writer.Connection = null;
            }
            else if (writer.Connection is not null) CheckpointIfDue(writer.Connection);
        }
        finally
        {
            Monitor.Exit(writer);
        }
    }

    // SQLite's own default is a checkpoint per 1,000 pages of log, about this size.
    private const long CheckpointBytes = 4 << 20;

    // A few writes are a few pages each; looking at the log's length after every one costs more than it tells.
    private const int WritesPerSizeCheck = 8;

    // Readers of older snapshots finish in moments; a longer one is waited for at the next attempt instead.
    private const int CheckpointWaitMs = 100;

    private static readonly TimeSpan CheckpointRetrySpacing = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Past a size, copies the log back into the file and starts it again from nothing, still inside the
    /// writer's turn. A checkpoint outside the turn never catches up with writers that keep appending, so
    /// the log would only grow; here no writer of this process appends meanwhile, and the checkpoint waits
    /// briefly for another process's writer and for readers of older snapshots. Truncated, not only
    /// restarted, so that the file's length is what the log holds and tells when the next one is due.
    /// </summary>
    private void CheckpointIfDue(PooledConnection c)
    {
        if (++writer.WritesSinceSizeCheck < WritesPerSizeCheck) return;
        writer.WritesSinceSizeCheck = 0;
        if (Stopwatch.GetTimestamp() < writer.NextCheckpointTry || LogLength() < CheckpointBytes) return;
        var handle = c.Connection.Handle;
        raw.sqlite3_busy_timeout(handle, CheckpointWaitMs);
        // Busy (a reader or another process held on) or failed: nothing is lost, and it is tried again soon.
        if (raw.sqlite3_wal_checkpoint_v2(handle, "main", raw.SQLITE_CHECKPOINT_TRUNCATE, out _, out _) != raw.SQLITE_OK)
            writer.NextCheckpointTry = Stopwatch.GetTimestamp() + (long)(CheckpointRetrySpacing.TotalSeconds * Stopwatch.Frequency);
    }

    /// <summary>The write-ahead log's length in bytes; 0 when there is none.</summary>
    private long LogLength()
    {
        var info = new FileInfo(writer.LogPath);
        return info.Exists ? info.Length : 0;
    }

    /// <summary>True for the failures that mean the file was held past the wait, not that anything went wrong.</summary>
    public static bool IsBusy(Exception e) => e switch
    {
        StorageBusyException => true,
        // The low byte is the primary code of an extended one (SQLITE_BUSY_RECOVERY and the like).
        SqliteException sqlite => (sqlite.SqliteErrorCode & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED,
        _ => false,
    };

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
    private sealed class FileWriter(string logPath)
    {
        public readonly string LogPath = logPath;
        public PooledConnection? Connection;
        public int Waiting;
        public int WritesSinceSizeCheck;
        public long NextCheckpointTry;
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
