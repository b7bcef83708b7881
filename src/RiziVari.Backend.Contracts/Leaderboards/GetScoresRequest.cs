
namespace RiziVari.Backend.Contracts.Leaderboards;

/// <summary>A 1-based page of the current period.</summary>
public sealed record GetScoresRequest(string Key, int Page = 1, int PageSize = 20);
