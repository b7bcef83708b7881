using System.Data;
using System.Diagnostics;
using Npgsql;

namespace RiziVari.Backend.Storage;

/// <summary>
/// A PostgreSQL database that several hosts share. Each operation is a transaction on a pooled connection:
/// writers in read-committed transactions that lock the rows they change (SELECT ... FOR NO KEY UPDATE) before
/// reading them, readers in a repeatable-read snapshot. Busy means a connection did not come free, or a row lock
/// was not granted, within the write's wait, or the server refused the connection for load.
/// </summary>
internal sealed class PostgresDatabase : Database
{
    // Conflicts between transactions, by SQLSTATE.
    private const string SerializationFailure = "40001";
    private const string DeadlockDetected = "40P01";
    private const string UniqueViolation = "23505";

    // The server says it is too loaded, or held past the wait.
    private static readonly HashSet<string> BusyStates = new(StringComparer.Ordinal)
    {
        "55P03", // lock_not_available: a row lock not granted within lock_timeout
        "57014", // query_canceled
        "53300", // too_many_connections
        "53400", // configuration_limit_exceeded
        "57P03", // cannot_connect_now: starting up or shutting down
    };

    private readonly NpgsqlDataSource source;
    private readonly int lockTimeoutMs;

    // Every connection of the pool, and those writers may hold: the rest stay for reads, so a read never waits
    // for a connection behind writers that wait for rows.
    private readonly SemaphoreSlim connections;
    private readonly SemaphoreSlim writerConnections;
    private readonly int writerConnectionCount;
    private int waitingWriters;

    public PostgresDatabase(string connectionString, TimeSpan busyTimeout)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // A row lock waits no longer than a write may; zero would mean for ever.
        lockTimeoutMs = (int)Math.Clamp(busyTimeout.TotalMilliseconds, 1, int.MaxValue);
        builder.Options = $"{builder.Options} -c lock_timeout={lockTimeoutMs}".Trim();
        // Each operation's statements recur, so they are prepared on each connection once used twice.
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 128;
        if (string.IsNullOrEmpty(builder.ApplicationName)) builder.ApplicationName = "RiziVari.Backend";
        // Operations leave nothing on a connection (their settings are their transaction's), so a connection back
        // from the pool needs no reset.
        builder.NoResetOnClose = true;
        var pool = Math.Max(2, builder.MaxPoolSize);
        connections = new SemaphoreSlim(pool, pool);
        writerConnectionCount = pool - Math.Max(1, pool / 4);
        writerConnections = new SemaphoreSlim(writerConnectionCount, writerConnectionCount);
        Description = $"PostgreSQL database {builder.Database} on {builder.Host}:{builder.Port}"
                      + (string.IsNullOrEmpty(builder.SearchPath) ? "" : $", schema {builder.SearchPath}");
        source = new NpgsqlDataSourceBuilder(builder.ConnectionString).Build();
    }

    public override string Description { get; }

    public override bool SweepsInline => false;

    public override int MostWaitingOperations => SqliteDatabase.MaxWaitingWriters + writerConnectionCount;

    public override StorageTransaction Begin(bool write, TimeSpan wait)
    {
        var started = Stopwatch.GetTimestamp();
        var writerHeld = false;
        var connectionHeld = false;
        NpgsqlConnection? connection = null;
        try
        {
            if (write) writerHeld = Acquire(writerConnections, wait, started, counted: true);
            connectionHeld = Acquire(connections, wait, started, counted: write);
            try
            {
                connection = source.OpenConnection();
            }
            catch (NpgsqlException e) when (e is not PostgresException { SqlState: var state } || BusyStates.Contains(state))
            {
                // Not reached, or refused for load: nothing was written, and a later try may succeed.
                throw new StorageBusyException(e);
            }
            var transaction = connection.BeginTransaction(write ? IsolationLevel.ReadCommitted : IsolationLevel.RepeatableRead);
            var work = new Work(this, connection, transaction, writerHeld);
            if (write)
            {
                // What is left of the wait, when it is not the connection's own lock time-out.
                var left = (int)Math.Clamp((wait - Stopwatch.GetElapsedTime(started)).TotalMilliseconds, 1, int.MaxValue);
                if (Math.Abs(left - lockTimeoutMs) > LockTimeoutSlackMs)
                    work.Db.Exec("SELECT set_config('lock_timeout', @t, true)", ("@t", left.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
            return work;
        }
        catch
        {
            connection?.Dispose();
            if (connectionHeld) connections.Release();
            if (writerHeld) writerConnections.Release();
            throw;
        }
    }

    // A wait that came out this close to the connection's time-out needs no statement of its own.
    private const int LockTimeoutSlackMs = 250;

    /// <summary>Takes a permit within what is left of the wait; a writer past the waiting bound is busy at once.</summary>
    private bool Acquire(SemaphoreSlim permits, TimeSpan wait, long started, bool counted)
    {
        if (permits.Wait(0)) return true;
        if (counted && Interlocked.Increment(ref waitingWriters) > SqliteDatabase.MaxWaitingWriters)
        {
            Interlocked.Decrement(ref waitingWriters);
            throw new StorageBusyException();
        }
        try
        {
            var left = wait - Stopwatch.GetElapsedTime(started);
            if (left > TimeSpan.Zero && permits.Wait(left)) return true;
            throw new StorageBusyException();
        }
        finally
        {
            if (counted) Interlocked.Decrement(ref waitingWriters);
        }
    }

    public override StorageFailure Classify(Exception e) => e switch
    {
        StorageBusyException => StorageFailure.Busy,
        PostgresException { SqlState: SerializationFailure or DeadlockDetected } => StorageFailure.Conflict,
        PostgresException { SqlState: UniqueViolation } => StorageFailure.Duplicate,
        PostgresException p when BusyStates.Contains(p.SqlState) => StorageFailure.Busy,
        _ => StorageFailure.Other,
    };

    /// <summary>Creates the tables once: hosts starting together wait for the first under an advisory lock of the schema.</summary>
    public override void Initialise()
    {
        using var connection = source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        var db = new PostgresDb(connection, transaction);
        db.Exec("SELECT pg_advisory_xact_lock(hashtext('rizivari schema ' || current_schema()))");
        PostgresSchema.Migrate(db);
        transaction.Commit();
    }

    public override void Dispose() => source.Dispose();

    private sealed class Work(PostgresDatabase database, NpgsqlConnection connection, NpgsqlTransaction transaction, bool writer)
        : StorageTransaction
    {
        public override Db Db { get; } = new PostgresDb(connection, transaction);

        public override void Commit() => transaction.Commit();

        /// <summary>Npgsql itself drops a connection that broke, so every one goes back the same way.</summary>
        public override void End(bool committed, bool healthy)
        {
            try
            {
                transaction.Dispose();
                connection.Dispose();
            }
            finally
            {
                database.connections.Release();
                if (writer) database.writerConnections.Release();
            }
        }
    }
}
