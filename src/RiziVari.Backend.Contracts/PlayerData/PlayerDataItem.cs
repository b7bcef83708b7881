
/*
 * Carries a document with the write lock that a later SetPlayerDataRequest can present.
 */
namespace RiziVari.Backend.Contracts.PlayerData;

public sealed record PlayerDataItem(string Key, string Value, string WriteLock, DateTime DateModified);
