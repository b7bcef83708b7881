/*
 * Names the player data entry to delete by key, without a WriteLock.
 */
namespace RiziVari.Backend.PlayerData;

public sealed record DeletePlayerDataRequest(string Key);
