
namespace RiziVari.Backend.Storage;

/// <summary>One operation's transaction on a connection of its own.</summary>
internal abstract class StorageTransaction
{
    public abstract Db Db { get; }

    public abstract void Commit();

    /// <summary>Rolls back what was not committed and hands the connection back; one that failed is closed.</summary>
    public abstract void End(bool committed, bool healthy);
}
