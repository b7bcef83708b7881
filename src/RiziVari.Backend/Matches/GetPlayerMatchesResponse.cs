/*
 * Wraps a player's matches as MinimalMatch entries rather than full Match objects.
 */
namespace RiziVari.Backend.Matches;

public sealed record GetPlayerMatchesResponse(IReadOnlyList<MinimalMatch> Matches);
