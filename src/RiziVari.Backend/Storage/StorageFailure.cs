
namespace RiziVari.Backend.Storage;

internal enum StorageFailure
{
    /// <summary>Anything else: a fault, answered as unexpected.</summary>
    Other,

    /// <summary>The database stayed held past the wait, or refused the connection for load; nothing was written.</summary>
    Busy,

    /// <summary>Another transaction got there first (a deadlock, or a row it inserted); the operation runs again.</summary>
    Conflict,

    /// <summary>A key another transaction inserted first; the operation runs again and then finds it.</summary>
    Duplicate,
}
