namespace RiziVari.Backend;

public sealed record JoinAvailableMatchResponse(bool Success, Match? Match);
