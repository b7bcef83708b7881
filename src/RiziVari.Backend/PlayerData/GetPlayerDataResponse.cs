namespace RiziVari.Backend;

public sealed record GetPlayerDataResponse(IReadOnlyList<PlayerDataItem> Values);
