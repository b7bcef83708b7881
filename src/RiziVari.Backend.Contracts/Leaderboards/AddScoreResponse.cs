
namespace RiziVari.Backend.Contracts.Leaderboards;

/// <summary>The player's score of the period after the post (the total on the season board) and its rank.</summary>
public sealed record AddScoreResponse(long Score, int GlobalRank);
