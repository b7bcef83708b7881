namespace RiziVari.Game.Events;

/// <summary>One cached leaderboard entry.</summary>
[Serializable]
public struct TournamentScore
{
    public int score;
    public int globalRank;
    public string chilliConnectId;
}
