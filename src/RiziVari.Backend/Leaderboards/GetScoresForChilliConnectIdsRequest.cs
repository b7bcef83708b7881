namespace RiziVari.Backend;

public sealed record GetScoresForChilliConnectIdsRequest(string Key, IReadOnlyList<string> ChilliConnectIds);
