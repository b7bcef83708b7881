namespace RiziVari.Game.Events;

public sealed partial class TournamentRankingGoal
{
    [Serializable]
    public sealed class RankGoalData
    {
        public GoalState s;
    }
}
