
/*
 * Answers with one score row and the start of the period it belongs to.
 */
namespace RiziVari.Backend.Contracts.Leaderboards;

public sealed record GetPlayerScoreResponse(LeaderboardScore Score, DateTime PeriodStart);
