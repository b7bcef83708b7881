
/*
 * One player's row on a board, shared by the single, by-id and paged score responses.
 */
namespace RiziVari.Backend.Contracts.Leaderboards;

public sealed record LeaderboardScore(string ChilliConnectId, string DisplayName, DateTime Date, string Data, long Score, int GlobalRank);
