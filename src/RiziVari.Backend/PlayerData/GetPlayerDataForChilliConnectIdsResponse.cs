namespace RiziVari.Backend;

public sealed record GetPlayerDataForChilliConnectIdsResponse(IReadOnlyList<PlayerDataForPlayer> Values);
