
/*
 * Asks one board for the scores of the listed player ids.
 */
namespace RiziVari.Backend.Contracts.Leaderboards;

public sealed record GetScoresForChilliConnectIdsRequest(string Key, IReadOnlyList<string> ChilliConnectIds);
