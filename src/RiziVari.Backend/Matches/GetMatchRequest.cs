/*
 * Identifies the match to fetch by id, with no format check.
 */
namespace RiziVari.Backend.Matches;

public sealed record GetMatchRequest(string MatchId);
