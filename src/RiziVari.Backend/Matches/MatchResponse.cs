namespace RiziVari.Backend;

public sealed record MatchResponse(Match Match);
