
/*
 * Lists matches in their MinimalMatch form, not as full Match records.
 */
namespace RiziVari.Backend.Contracts.Matches;

public sealed record GetPlayerMatchesResponse(IReadOnlyList<MinimalMatch> Matches);
