namespace RiziVari.Backend;

public sealed record GetPlayerDataForChilliConnectIdsRequest(string Key, IReadOnlyList<string> ChilliConnectIds);
