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
internal sealed class SqliteDatabase : Database
{
    private const int MaxIdleConnections = 16;
    private static readonly ConditionalWeakTable<SqliteDatabase, object> Live = new();
    private static readonly ConcurrentDictionary<string, FileWriter> Writers = new(StringComparer.Ordinal);

    private readonly string connectionString;
    private readonly string fullPath;
    private readonly int busyTimeoutMs;
    private readonly ConcurrentBag<SqlitePooledConnection> idle = new();
    private int idleCount;

    public SqliteDatabase(string path, TimeSpan busyTimeout)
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
        fullPath = Path.GetFullPath(path);
        writer = Writers.GetOrAdd(fullPath, _ => new FileWriter());
        Live.AddOrUpdate(this, this);
    }

    public string FilePath { get; }

    public override string Description => fullPath;

    public override bool SweepsInline => true;

    // The writers waiting for their turn, and the one whose turn it is.
    public override int MostWaitingOperations => MaxWaitingWriters + 1;

    public override StorageTransaction Begin(bool write, TimeSpan wait)
    {
        var connection = write ? EnterWriter(wait) : Rent();
        var work = new Work(this, connection, write);
        try
        {
            connection.Begin(write);
        }
        catch (Exception e)
        {
            work.End(false, IsBusy(e));
            throw;
        }
        return work;
    }

    public override StorageFailure Classify(Exception e) => IsBusy(e) ? StorageFailure.Busy : StorageFailure.Other;

    /// <summary>A transaction on a kept connection: the writer's, or a reader's own.</summary>
    private sealed class Work(SqliteDatabase database, SqlitePooledConnection connection, bool write) : StorageTransaction
    {
        public override Db Db { get; } = new SqliteDb(connection);

        public override void Commit() => connection.Commit();

        public override void End(bool committed, bool healthy)
        {
            if (!committed && !connection.TryRollBack()) healthy = false;
            if (write) database.ExitWriter(healthy);
            else database.Return(connection, healthy);
        }
    }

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
    public SqlitePooledConnection EnterWriter(TimeSpan wait)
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
                    // Checkpoints are this class's own (see ExitWriter); a log grown long while restarts
                    // were held off is cut back to this size once restarted.
                    cmd.CommandText = $"PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit={KeptLogBytes};";
                    cmd.ExecuteNonQuery();
                }
                writer.Connection = new SqlitePooledConnection(c);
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

    /// <summary>
    /// Leaves the writer; a connection that failed is closed, and the next writer opens a new one. Every
    /// so many pages of log, the log is copied back into the file after the writer has left, so other
    /// writers go on meanwhile; and every few copies the writer restarts the log before it leaves.
    /// </summary>
    public void ExitWriter(bool healthy)
    {
        var copy = false;
        try
        {
            if (!healthy)
            {
                writer.Connection?.Dispose();
                writer.Connection = null;
                writer.ResetPageCounts();
            }
            else if (writer.Connection is not null) copy = RestartOrCopyDue(writer.Connection);
        }
        finally
        {
            Monitor.Exit(writer);
        }
        // On a thread of its own, so that no writer, not even this one, waits for it.
        if (copy) ThreadPool.UnsafeQueueUserWorkItem(static db => db.CopyBack(), this, preferLocal: false);
    }

    // SQLite's own default is a checkpoint per 1,000 pages of log.
    private const int CopyPages = 1000;

    // About 16 MB of 4 KB pages. A restart syncs the log and the file inside the turn, a cost that hardly
    // depends on how much the copies before left it, so while other writers wait for the turn it comes
    // once in so many copies.
    private const int RestartPages = 4 * CopyPages;

    // A writer that no one has waited behind for a copy's worth of pages holds up only itself, so it
    // restarts the log sooner and keeps it short.
    private const int LoneRestartPages = CopyPages + CopyPages / 2;

    // What a log that grew long while restarts were held off (a long reader) is cut back to once restarted:
    // above what steady writers fill between restarts, so that the file is not cut and grown again on
    // every round.
    private const long KeptLogBytes = 32 << 20;

    // Readers of older snapshots finish in moments, as does a copy; a longer one is waited for at the next attempt instead.
    private const int CheckpointWaitMs = 100;

    private const int MaxCheckpointWaitMs = 1000;

    /// <summary>
    /// Inside the writer's turn: restarts the log once this writer has put so many pages in it, or answers
    /// whether a copy back is due. A copy outside the turn never catches up with writers that keep
    /// appending, so without a restart the log would only grow (SQLite starts it again only when a writer
    /// finds all of it copied). Here no writer of this process appends meanwhile, the copies before have
    /// left little to copy, and the restart waits briefly for another process's writer and for readers of
    /// older snapshots.
    /// </summary>
    private bool RestartOrCopyDue(SqlitePooledConnection c)
    {
        var handle = c.Connection.Handle;
        // Pages this connection has put in the log since the last restart.
        raw.sqlite3_db_status(handle, raw.SQLITE_DBSTATUS_CACHE_WRITE, out var pages, out _, 0);
        if (Volatile.Read(ref writer.Waiting) != 0) writer.PagesAtLastWaiter = pages;
        var alone = pages - writer.PagesAtLastWaiter >= CopyPages;
        if (pages >= (alone ? LoneRestartPages : RestartPages) && pages >= writer.RestartRetryAt)
        {
            // The further the log has grown past due (restarts held off by long readers, or copies slow on a
            // loaded machine), the longer a restart may hold up the turn: no one appends while it waits.
            var patienceMs = Math.Min(MaxCheckpointWaitMs, CheckpointWaitMs * Math.Max(1, pages / RestartPages));
            // A copy still running holds the checkpoint lock. A lone writer waits for its end, until another
            // comes, and so does one whose log is overdue; otherwise a writer after its end restarts the log,
            // and it will have left little to copy.
            var started = Stopwatch.GetTimestamp();
            var spin = new SpinWait();
            while (Volatile.Read(ref writer.Copying) != 0)
            {
                var waitedFor = pages >= 2 * RestartPages || Volatile.Read(ref writer.Waiting) == 0;
                if (!waitedFor || Stopwatch.GetElapsedTime(started).TotalMilliseconds > patienceMs) return false;
                spin.SpinOnce();
            }
            raw.sqlite3_busy_timeout(handle, patienceMs);
            if (raw.sqlite3_wal_checkpoint_v2(handle, "main", raw.SQLITE_CHECKPOINT_RESTART, out _, out _) == raw.SQLITE_OK)
            {
                raw.sqlite3_db_status(handle, raw.SQLITE_DBSTATUS_CACHE_WRITE, out _, out _, 1);
                writer.ResetPageCounts();
                return false;
            }
            // Busy: nothing is lost, and it is tried again a copy's worth of pages later.
            writer.RestartRetryAt = pages + CopyPages;
        }
        if (pages - writer.PagesAtCopy < CopyPages || Interlocked.Exchange(ref writer.Copying, 1) == 1) return false;
        writer.PagesAtCopy = pages;
        return true;
    }

    /// <summary>Copies what it can of the log back into the file, on a connection of its own; one copy at a time.</summary>
    private void CopyBack()
    {
        SqlitePooledConnection? c = null;
        try
        {
            c = Rent();
            // A passive copy waits for no one; a busy or failed one is tried again after the next writes.
            raw.sqlite3_wal_checkpoint_v2(c.Connection.Handle, "main", raw.SQLITE_CHECKPOINT_PASSIVE, out _, out _);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // On a thread of its own nothing may escape; the next copy tries again.
        }
        finally
        {
            if (c is not null) Return(c, true);
            Volatile.Write(ref writer.Copying, 0);
        }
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
    public SqlitePooledConnection Rent()
    {
        if (idle.TryTake(out var c))
        {
            Interlocked.Decrement(ref idleCount);
            return c;
        }
        return new SqlitePooledConnection(Open());
    }

    /// <summary>Keeps a healthy connection for the next operation; a broken one is closed.</summary>
    public void Return(SqlitePooledConnection c, bool healthy)
    {
        if (healthy && Interlocked.Increment(ref idleCount) <= MaxIdleConnections)
        {
            idle.Add(c);
            return;
        }
        if (healthy) Interlocked.Decrement(ref idleCount);
        c.Dispose();
    }

    public override void Initialise()
    {
        using var c = Open();
        using (var wal = c.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }
        // A file at this version needs no write, so opening it does not wait for another process's writer.
        if (SqliteSchema.IsCurrent(new SqliteDb(c, null))) return;
        // Straight to SQLite, as a writer's turn begins: the driver would retry a busy BEGIN for its own command
        // time-out (a whole second at the least) on top of the busy time-out.
        Exec(c, "BEGIN IMMEDIATE");
        try
        {
            SqliteSchema.Migrate(new SqliteDb(c, null));
            Exec(c, "COMMIT");
        }
        catch
        {
            if (raw.sqlite3_get_autocommit(c.Handle) == 0) raw.sqlite3_exec(c.Handle, "ROLLBACK");
            throw;
        }
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        var rc = raw.sqlite3_exec(c.Handle, sql);
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, c.Handle);
    }

    private void CloseIdle()
    {
        while (idle.TryTake(out var c))
        {
            Interlocked.Decrement(ref idleCount);
            c.Dispose();
        }
    }

    /// <summary>
    /// Closes the kept connections of one file, or of every file when <paramref name="path"/> is null, so the
    /// files can be moved or deleted (tests). Services on other files go on undisturbed.
    /// </summary>
    public static void ClearPools(string? path = null)
    {
        var file = path is null ? null : Path.GetFullPath(path);
        var databases = Live.Select(live => live.Key).Where(db => file is null || db.fullPath == file).ToList();
        var writers = Writers.Where(w => file is null || w.Key == file).Select(w => w.Value).ToList();
        foreach (var db in databases) db.CloseIdle();
        foreach (var w in writers)
        {
            lock (w)
            {
                w.Connection?.Dispose();
                w.Connection = null;
            }
        }
        // A copy still running hands its connection back when it ends.
        var spin = new SpinWait();
        while (writers.Any(w => Volatile.Read(ref w.Copying) != 0)) spin.SpinOnce();
        foreach (var db in databases) db.CloseIdle();
        if (file is null)
        {
            SqliteConnection.ClearAllPools();
            return;
        }
        foreach (var connectionString in databases.Select(db => db.connectionString).Distinct(StringComparer.Ordinal))
        {
            using var c = new SqliteConnection(connectionString);
            SqliteConnection.ClearPool(c);
        }
    }

    /// <summary>The lock that writers of one file take in turn, and the connection they share.</summary>
    private sealed class FileWriter
    {
        public SqlitePooledConnection? Connection;
        public int Waiting;
        public int PagesAtCopy;
        public int RestartRetryAt;
        public int PagesAtLastWaiter;
        public int Copying;

        /// <summary>For a new connection, or a log just restarted: the connection's page count starts again from nothing.</summary>
        public void ResetPageCounts() => PagesAtCopy = RestartRetryAt = PagesAtLastWaiter = 0;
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
