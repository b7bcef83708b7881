namespace RiziVari.Game.Events;

/// <summary>The season ranking; the leaderboard posts arrive with the tournaments work.</summary>
public class SeasonTournament : Tournament
{
    /// <summary>Adds a match result to the season total (nothing while signed out or for no change).</summary>
    public void PostRanking(int scoreChange, int depth)
    {
    }
}
