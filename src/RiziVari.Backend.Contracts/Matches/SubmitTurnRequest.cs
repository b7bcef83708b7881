
/*
 * Carries one turn's state; unless told otherwise it neither completes nor carries an outcome.
 */
namespace RiziVari.Backend.Contracts.Matches;

public sealed record SubmitTurnRequest(string MatchId, string? StateData, bool Completed = false, IReadOnlyDictionary<string, string>? OutcomeData = null);
