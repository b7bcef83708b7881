namespace RiziVari.Backend;

public sealed record GetScoresForChilliConnectIdsResponse(IReadOnlyList<LeaderboardScore> Scores);
