
/*
 * Carries a stat goal's count and state through its JSON record.
 */
namespace RiziVari.Game.Events.Goals;

public sealed partial class StatGoal
{
    [Serializable]
    public sealed class StatGoalData
    {
        public int v;
        public GoalState s;
    }
}
