/*
 * Wraps scores alone, so callers must match them to requested ids.
 */
namespace RiziVari.Backend.Leaderboards;

public sealed record GetScoresForChilliConnectIdsResponse(IReadOnlyList<LeaderboardScore> Scores);
