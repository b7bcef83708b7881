namespace RiziVari.Backend;

public sealed record JoinMatchRequest(string MatchId);
