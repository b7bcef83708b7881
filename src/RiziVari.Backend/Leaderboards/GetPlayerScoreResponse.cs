namespace RiziVari.Backend;

public sealed record GetPlayerScoreResponse(LeaderboardScore Score, DateTime PeriodStart);
