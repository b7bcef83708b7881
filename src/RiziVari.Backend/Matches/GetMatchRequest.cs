namespace RiziVari.Backend;

public sealed record GetMatchRequest(string MatchId);
