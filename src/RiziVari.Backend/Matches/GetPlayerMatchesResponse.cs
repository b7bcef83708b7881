namespace RiziVari.Backend;

public sealed record GetPlayerMatchesResponse(IReadOnlyList<MinimalMatch> Matches);
