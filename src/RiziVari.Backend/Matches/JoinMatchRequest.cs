/*
 * Names the match to join by id, with no player field.
 */
namespace RiziVari.Backend.Matches;

public sealed record JoinMatchRequest(string MatchId);
