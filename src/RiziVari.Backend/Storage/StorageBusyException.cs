
namespace RiziVari.Backend.Storage;

/// <summary>A writer's wait for its turn ended before the turn came, or the database could not be reached; nothing was written.</summary>
internal sealed class StorageBusyException(Exception? inner = null) : Exception("The database stayed busy past the wait.", inner);
