using System.Diagnostics;
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Core;
using RiziVari.Backend.Storage;

namespace RiziVari.Backend;

/// <summary>
/// The game's backend: one method per operation, each a plain request in and a result out, each one
/// transaction. Calls that act for a player take its session token; the caller is always the session's
/// player. Several instances (in several processes, or several hosts) may share one database: a SQLite
/// file on one machine, or a PostgreSQL database.
/// </summary>
public sealed partial class BackendService : IDisposable
{
    private readonly Database database;
    private readonly IClock clock;
    private readonly BackendOptions options;
    private readonly SecretHasher hasher;
    private readonly ISocialIdentityVerifier? socialVerifier;
    private readonly MailOutbox outbox;
    private readonly Timer? sweep;

    public BackendService(string databasePath, IClock? clock = null, BackendOptions? options = null,
        ISocialIdentityVerifier? socialVerifier = null)
        : this(BackendStorage.Sqlite(databasePath), clock, options, socialVerifier)
    {
    }

    /// <summary>A service on the given storage; on PostgreSQL, <see cref="BackendOptions.MailOutboxFolder"/> must be set.</summary>
    public BackendService(BackendStorage storage, IClock? clock = null, BackendOptions? options = null,
        ISocialIdentityVerifier? socialVerifier = null)
    {
        ArgumentNullException.ThrowIfNull(storage);
        this.clock = clock ?? SystemClock.Instance;
        this.options = options ?? new BackendOptions();
        hasher = new SecretHasher(this.options.Pbkdf2Iterations);
        this.socialVerifier = socialVerifier
            ?? (string.IsNullOrEmpty(this.options.SocialTokenKey) ? null : new SignedSocialTokenVerifier(this.options.SocialTokenKey, this.clock));
        var sqlite = storage.Provider == StorageProvider.Sqlite;
        outbox = new MailOutbox(this.options.MailOutboxFolder
                                ?? (sqlite ? DefaultMailOutboxFolder(storage.Location)
                                    : throw new ArgumentException("A service on PostgreSQL needs a mail outbox folder in its options.", nameof(options))));
        database = sqlite ? new SqliteDatabase(storage.Location, this.options.BusyTimeout) : new PostgresDatabase(storage.Location, this.options.BusyTimeout);
        try
        {
            database.Initialise();
        }
        catch
        {
            database.Dispose();
            throw;
        }
        // The timer holds the service weakly, so a service nobody disposes still goes, and its timer with it.
        if (!database.SweepsInline)
            sweep = new Timer(static state =>
            {
                if (((WeakReference<BackendService>)state!).TryGetTarget(out var service)) service.SweepExpiredMatches();
            }, new WeakReference<BackendService>(this), SweepInterval, SweepInterval);
    }

    /// <summary>How often a service on a shared database moves timed-out matches to TIMEOUT.</summary>
    private static readonly TimeSpan SweepInterval = TimeSpan.FromSeconds(30);

    /// <summary>Where the data is, for logs: the file, or the PostgreSQL server and database, never a password.</summary>
    public string StorageDescription => database.Description;

    /// <summary>Beside the database and named after it ("backend-outbox" for "backend.db"), so two databases never share one.</summary>
    public static string DefaultMailOutboxFolder(string databasePath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(databasePath)) ?? ".", Path.GetFileNameWithoutExtension(databasePath) + "-outbox");

    /// <summary>The folder where the mail stand-in writes each mail the service sends.</summary>
    public string MailOutboxFolder => outbox.Folder;

    /// <summary>The database file in the app data folder that the game hosts by default.</summary>
    public static string DefaultDatabasePath(string dataFolder) => Path.Combine(dataFolder, "backend.db");

    /// <summary>
    /// Writes that may wait for their turn at once, per database and process; one more is answered
    /// busy at once.
    /// </summary>
    public const int MaxWaitingWriters = SqliteDatabase.MaxWaitingWriters;

    /// <summary>
    /// Threads that this service's operations may hold blocked at once while they wait for the database; a host
    /// keeps this many spare beyond its cores, so reads still find one.
    /// </summary>
    public int MostWaitingOperations => database.MostWaitingOperations;

    /// <summary>Closes pooled connections of every service on SQLite, so database files can be moved or deleted.</summary>
    public static void ReleaseFiles() => SqliteDatabase.ClearPools();

    /// <summary>Closes pooled connections to one SQLite file only, leaving services on other files undisturbed.</summary>
    public static void ReleaseFiles(string databasePath) => SqliteDatabase.ClearPools(databasePath);

    /// <summary>Stops the sweep and closes the service's connections to a PostgreSQL database.</summary>
    public void Dispose()
    {
        sweep?.Dispose();
        database.Dispose();
    }

    /// <summary>
    /// True when a write commits within a short wait: a database that answers reads but is held by another
    /// process, or that cannot be written, serves no player.
    /// </summary>
    public bool IsHealthy() => Transact(true, db =>
    {
        db.Exec("UPDATE schema_version SET version = version");
        return Empty.Value;
    }, HealthWait).IsSuccess;

    private static readonly TimeSpan HealthWait = TimeSpan.FromSeconds(2);

    // A read that finds its session's stamp due writes it only if the writer's turn is free at once.
    private static readonly TimeSpan TouchWait = TimeSpan.FromMilliseconds(50);

    private DateTime Now => DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Utc);

    /// <summary>Runs an operation for the session's player: one session check, in the operation's own transaction.</summary>
    private BackendResult<T> Run<T>(string? sessionToken, bool write, Func<Db, string, T> body) where T : class
    {
        byte[]? touchLater = null;
        // Hashed before the transaction, so writers queued at the gate do not wait on it.
        var digest = string.IsNullOrEmpty(sessionToken) || sessionToken.Length > 256 ? null : Tokens.Digest(sessionToken);
        var result = Transact(write, db =>
        {
            var (me, stale) = Caller(db, digest);
            if (stale)
            {
                if (write) TouchSession(db, digest!);
                else touchLater = digest;
            }
            return body(db, me);
        });
        // A read holds no write lock; the rare idle-time stamp of its session follows on its own, and
        // waits for no writer: one that cannot be written now is written by a later call.
        if (touchLater is not null) Transact(true, db => { TouchSession(db, touchLater); return Empty.Value; }, TouchWait);
        return result;
    }

    /// <param name="wait">How long a write may wait for its turn; the busy timeout when null.</param>
    private BackendResult<T> Transact<T>(bool write, Func<Db, T> body, TimeSpan? wait = null) where T : class
    {
        var deadline = Stopwatch.GetTimestamp() + (long)((wait ?? options.BusyTimeout).TotalSeconds * Stopwatch.Frequency);
        for (var attempt = 1; ; attempt++)
        {
            StorageTransaction? transaction = null;
            var healthy = false;
            var committed = false;
            StorageFailure again;
            try
            {
                transaction = database.Begin(write, Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline));
                var result = body(transaction.Db);
                transaction.Commit();
                committed = true;
                healthy = true;
                return BackendResult<T>.Ok(result);
            }
            catch (BackendException e)
            {
                healthy = true;
                return BackendResult<T>.Fail(e.Error);
            }
            catch (Exception e) when (database.Classify(e) is var failure and not StorageFailure.Other)
            {
                healthy = true;
                var timeLeft = Stopwatch.GetTimestamp() < deadline && attempt < MaxAttempts;
                if (failure == StorageFailure.Busy || (failure == StorageFailure.Conflict && !timeLeft))
                    return BackendResult<T>.Fail(new BackendError(ErrorCodes.ServiceBusy, "The service is busy; try again."));
                // A key that stays taken after every try is a fault, not a race.
                if (!timeLeft) return BackendResult<T>.Fail(new BackendError(ErrorCodes.Unexpected, "Unexpected error."));
                again = failure;
            }
            catch (Exception e) when (e is ArgumentException or OverflowException or FormatException)
            {
                return BackendResult<T>.Fail(new BackendError(ErrorCodes.InvalidRequest, "Invalid request."));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Callers get a plain error; details could carry request contents, so none are passed on.
                return BackendResult<T>.Fail(new BackendError(ErrorCodes.Unexpected, "Unexpected error."));
            }
            finally
            {
                transaction?.End(committed, healthy);
            }
            // Another transaction won a race for the same rows: this one runs again from the start and sees what it wrote.
            // Two that keep meeting in a deadlock part after a short, random pause.
            if (again == StorageFailure.Conflict) Thread.Sleep(Random.Shared.Next(1, 4 * attempt));
        }
    }

    // Tries of an operation that meets other transactions' rows; each runs in full, within the one wait.
    private const int MaxAttempts = 8;

    /// <summary>
    /// The session's player. A session ends at its age limit or after its idle time; its last use is
    /// stamped at most once per <see cref="SessionTouchInterval"/>, so most calls only read.
    /// </summary>
    /// <param name="digest">The session token's digest; null for a missing or over-long token.</param>
    private (string Player, bool Stale) Caller(Db db, byte[]? digest)
    {
        if (digest is null) throw new BackendException(ErrorCodes.InvalidSession, "Not logged in.");
        var row = db.Single("SELECT player_id, expires, last_used FROM sessions WHERE token_hash = @h",
            r => ((string Player, long Expires, long LastUsed)?)(r.GetString(0), r.GetInt64(1), r.GetInt64(2)), ("@h", digest));
        var now = Ticks.Of(Now);
        if (row is null || row.Value.Expires <= now || row.Value.LastUsed + options.SessionIdleTime.Ticks <= now)
            throw new BackendException(ErrorCodes.InvalidSession, "The session is not valid; log in again.");
        return (row.Value.Player, now - row.Value.LastUsed >= SessionTouchInterval.Ticks);
    }

    private static readonly TimeSpan SessionTouchInterval = TimeSpan.FromMinutes(10);

    private void TouchSession(Db db, byte[] digest) =>
        db.Exec("UPDATE sessions SET last_used = @t WHERE token_hash = @h", ("@t", Ticks.Of(Now)), ("@h", digest));

    /// <summary>
    /// Locks the players' rows, always in one order, before a write reads what it will change of theirs (a balance,
    /// a document, a score); a write that also changes a match locks the match first.
    /// </summary>
    private static void LockPlayers(Db db, params string[] players)
    {
        if (players.Length == 1) db.Lock("SELECT 1 FROM players WHERE id = @p FOR NO KEY UPDATE", ("@p", players[0]));
        else
            db.Lock($"SELECT 1 FROM players WHERE id IN ({string.Join(", ", players.Select((_, i) => $"@p{i}"))}) ORDER BY id FOR NO KEY UPDATE",
                players.Select((p, i) => ($"@p{i}", (object?)p)).ToArray());
    }

    private static T Require<T>(T? value, string field) where T : class =>
        value ?? throw BackendException.Field(ErrorCodes.InvalidRequest, $"{field} is missing.", field, $"{field} is missing.");
}
