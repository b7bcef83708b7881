/*
 * Pairs a player's id with the display name to show in a match.
 */
namespace RiziVari.Backend.Matches;

public sealed record MatchPlayer(string ChilliConnectId, string DisplayName);
