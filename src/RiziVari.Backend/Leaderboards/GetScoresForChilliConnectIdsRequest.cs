/*
 * Asks for scores on one board key for a list of players.
 */
namespace RiziVari.Backend.Leaderboards;

public sealed record GetScoresForChilliConnectIdsRequest(string Key, IReadOnlyList<string> ChilliConnectIds);
