/*
 * Wraps a single match, which is non-nullable, unlike in JoinAvailableMatchResponse.
 */
namespace RiziVari.Backend.Matches;

public sealed record MatchResponse(Match Match);
