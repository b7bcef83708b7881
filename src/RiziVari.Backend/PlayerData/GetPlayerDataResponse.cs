/*
 * Wraps the data items read, each with its key and WriteLock.
 */
namespace RiziVari.Backend.PlayerData;

public sealed record GetPlayerDataResponse(IReadOnlyList<PlayerDataItem> Values);
