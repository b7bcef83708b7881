
/*
 * Names the one match to fetch by its id.
 */
namespace RiziVari.Backend.Contracts.Matches;

public sealed record GetMatchRequest(string MatchId);
