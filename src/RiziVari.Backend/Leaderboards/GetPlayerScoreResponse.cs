/*
 * Returns a player's score with the start of its leaderboard period.
 */
namespace RiziVari.Backend.Leaderboards;

public sealed record GetPlayerScoreResponse(LeaderboardScore Score, DateTime PeriodStart);
