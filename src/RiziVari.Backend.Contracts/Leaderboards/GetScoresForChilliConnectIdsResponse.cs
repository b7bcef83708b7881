
/*
 * Returns score rows that each carry their own player id, so a caller can match them to the ids
 * requested.
 */
namespace RiziVari.Backend.Contracts.Leaderboards;

public sealed record GetScoresForChilliConnectIdsResponse(IReadOnlyList<LeaderboardScore> Scores);
