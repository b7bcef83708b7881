
/*
 * Returns documents as a list, each item carrying its own key.
 */
namespace RiziVari.Backend.Contracts.PlayerData;

public sealed record GetPlayerDataResponse(IReadOnlyList<PlayerDataItem> Values);
