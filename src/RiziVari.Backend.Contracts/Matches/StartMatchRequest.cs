
/*
 * Carries a match id with an optional turn order and state, null when omitted.
 */
namespace RiziVari.Backend.Contracts.Matches;

public sealed record StartMatchRequest(string MatchId, IReadOnlyList<string>? TurnOrder = null, string? StateData = null);
