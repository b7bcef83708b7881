
namespace RiziVari.Backend.Contracts.Leaderboards;

public enum LeaderboardKind
{
    /// <summary>Each player's best score of the period.</summary>
    Best = 0,

    /// <summary>Every posted value is added to the player's total (the season ranking).</summary>
    Sum = 1,
}
