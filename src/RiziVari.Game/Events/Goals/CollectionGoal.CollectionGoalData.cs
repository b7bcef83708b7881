
/*
 * Carries a goal's saved progress, where count v[i] belongs to key k[i].
 */
namespace RiziVari.Game.Events.Goals;

public sealed partial class CollectionGoal
{
    [Serializable]
    public sealed class CollectionGoalData
    {
        public int[] v = [];
        public string[] k = [];
        public GoalState s;
    }
}
