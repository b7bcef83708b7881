
/*
 * Carries one page of score rows with its paging values, so a caller need not infer them from the
 * list's length.
 */
namespace RiziVari.Backend.Contracts.Leaderboards;

public sealed record GetScoresResponse(int Total, int Page, int PageSize, IReadOnlyList<LeaderboardScore> Scores);
