/*
 * Reports whether a join succeeded; Match may be null, so check it.
 */
namespace RiziVari.Backend.Matches;

public sealed record JoinAvailableMatchResponse(bool Success, Match? Match);
