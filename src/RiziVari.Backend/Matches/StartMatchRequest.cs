/*
 * Names a match to start; turn order and state default to null.
 */
namespace RiziVari.Backend.Matches;

public sealed record StartMatchRequest(string MatchId, IReadOnlyList<string>? TurnOrder = null, string? StateData = null);
