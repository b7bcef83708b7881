/*
 * Holds one player's value for a key, without a WriteLock.
 */
namespace RiziVari.Backend;

public sealed record PlayerDataForPlayer(string ChilliConnectId, string Key, string Value, DateTime DateModified);
