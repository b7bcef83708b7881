/*
 * Wraps values that carry their player's id, so callers can match them.
 */
namespace RiziVari.Backend.PlayerData;

public sealed record GetPlayerDataForChilliConnectIdsResponse(IReadOnlyList<PlayerDataForPlayer> Values);
