
/*
 * Reports a join attempt; the match is nullable, so check it before reading.
 */
namespace RiziVari.Backend.Contracts.Matches;

public sealed record JoinAvailableMatchResponse(bool Success, Match? Match);
