
/*
 * Joins one particular match by id, where JoinAvailableMatchRequest searches by type and query.
 */
namespace RiziVari.Backend.Contracts.Matches;

public sealed record JoinMatchRequest(string MatchId);
