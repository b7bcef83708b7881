/*
 * Holds a stored value with its WriteLock and last modification time.
 */
namespace RiziVari.Backend;

public sealed record PlayerDataItem(string Key, string Value, string WriteLock, DateTime DateModified);
