/*
 * Holds the settings for a goal over a list of statistic entries; CreateGoal passes the asset
 * itself to the CollectionGoal it makes.
 */
using RiziVari.Game.Events.Statistics;

namespace RiziVari.Game.Events.Goals;

public partial class CollectionGoalDefinition : GoalDefinition
{
    public CollectionStat[] stats = [];
    public bool persist = true;
    public string description = "ID_GOAL_COLLECT";
    public string shortDescription = "ID_GOAL_COLLECT";
    public string remainingDescription = "ID_GOAL_TO_GO";
    public StatUIDefinition statUIDefinition;
    public Reward? reward;

    public override Goal CreateGoal() => new CollectionGoal(this);
}
