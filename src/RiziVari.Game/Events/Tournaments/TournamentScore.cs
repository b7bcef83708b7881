
namespace RiziVari.Game.Events.Tournaments;

/// <summary>One cached leaderboard row.</summary>
[Serializable]
public struct TournamentScore
{
    public int score;
    public int globalRank;
    public string chilliConnectId;

    public TournamentScore(int score, int globalRank, string chilliConnectId)
    {
        this.score = score;
        this.globalRank = globalRank;
        this.chilliConnectId = chilliConnectId;
    }

    /// <summary>The answer for a player who is not cached.</summary>
    public static TournamentScore Empty => new(-1, 0, "");

    /// <summary>The answer of lookups that find no row.</summary>
    public static TournamentScore None => new(0, 0, "");

    public readonly bool Valid => !string.IsNullOrEmpty(chilliConnectId) && globalRank > 0;
}
