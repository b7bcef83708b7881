
/*
 * Pairs a player's id with a display name, for both a match's player list and its turns.
 */
namespace RiziVari.Backend.Contracts.Matches;

public sealed record MatchPlayer(string ChilliConnectId, string DisplayName);
