
/*
 * Wraps one full match, declared non-nullable, unlike the one in JoinAvailableMatchResponse.
 */
namespace RiziVari.Backend.Contracts.Matches;

public sealed record MatchResponse(Match Match);
