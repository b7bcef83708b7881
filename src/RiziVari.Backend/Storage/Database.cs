
namespace RiziVari.Backend.Storage;

/// <summary>
/// Where the service keeps its data: a SQLite file, or a PostgreSQL database that several hosts share. Each
/// operation runs in one transaction that <see cref="Begin"/> opens; the SQL is the service's, and what differs
/// between the two is how writers take turns and what counts as busy.
/// </summary>
internal abstract class Database : IDisposable
{
    /// <summary>
    /// Opens an operation's transaction. A write may wait up to <paramref name="wait"/> for its turn (a connection,
    /// the file's writer, a row another writer holds); past it, <see cref="StorageBusyException"/> or a failure that
    /// <see cref="Classify"/> calls busy.
    /// </summary>
    public abstract StorageTransaction Begin(bool write, TimeSpan wait);

    /// <summary>What a failed operation's exception means for its caller.</summary>
    public abstract StorageFailure Classify(Exception e);

    /// <summary>Creates or migrates the schema, once however many services start together.</summary>
    public abstract void Initialise();

    /// <summary>
    /// True when operations may move every timed-out match to TIMEOUT themselves (writers take turns anyway); false
    /// when a scheduled sweep does it, so that no operation locks rows of matches it does not use.
    /// </summary>
    public abstract bool SweepsInline { get; }

    /// <summary>Threads that operations may hold blocked at once while they wait; a host keeps this many spare.</summary>
    public abstract int MostWaitingOperations { get; }

    /// <summary>Where the data is, for logs: never a password.</summary>
    public abstract string Description { get; }

    public virtual void Dispose()
    {
    }
}
