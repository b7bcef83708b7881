/*
 * Returns the written key with its WriteLock, but not the value.
 */
namespace RiziVari.Backend.PlayerData;

public sealed record SetPlayerDataResponse(string Key, string WriteLock);
