namespace RiziVari.Backend;

public sealed record GetPlayerDataRequest(IReadOnlyList<string> Keys);
