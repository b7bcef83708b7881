namespace RiziVari.Backend.Storage;

/// <summary>A writer's wait for its turn ended before the turn came; nothing was written.</summary>
internal sealed class StorageBusyException() : Exception("The database stayed busy past the wait.");
