
/*
 * Returns the key with its write lock, which a later conditional write can present.
 */
namespace RiziVari.Backend.Contracts.PlayerData;

public sealed record SetPlayerDataResponse(string Key, string WriteLock);
