namespace RiziVari.Game.Events;

public sealed partial class StatGoal
{
    [Serializable]
    public sealed class StatGoalData
    {
        public int v;
        public GoalState s;
    }
}
