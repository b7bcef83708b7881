
/*
 * Carries only a ranking goal's state, since ranks are not saved.
 */
namespace RiziVari.Game.Events.Goals;

public sealed partial class TournamentRankingGoal
{
    [Serializable]
    public sealed class RankGoalData
    {
        public GoalState s;
    }
}
