/*
 * Carries a page of scores with its paging numbers, in the parent namespace.
 */
namespace RiziVari.Backend;

public sealed record GetScoresResponse(int Total, int Page, int PageSize, IReadOnlyList<LeaderboardScore> Scores);
