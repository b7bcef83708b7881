
/*
 * Returns a flat list whose entries each name their own player.
 */
namespace RiziVari.Backend.Contracts.PlayerData;

public sealed record GetPlayerDataForChilliConnectIdsResponse(IReadOnlyList<PlayerDataForPlayer> Values);
