/*
 * Holds the settings of a goal on one statistic; its StatGoal keeps this asset and reads the
 * target and texts from it whenever needed.
 */
using RiziVari.Game.Events.Statistics;

namespace RiziVari.Game.Events.Goals;

public class StatGoalDefinition : GoalDefinition
{
    public StatId statId = StatId.NotSet;
    public int goalTarget = 100;
    public bool persist = true;
    public string description = "ID_GOAL_COLLECT";
    public string shortDescription = "ID_GOAL_COLLECT";
    public string remainingDescription = "ID_GOAL_TO_GO";
    public StatUIDefinition statUIDefinition;
    public Reward? reward;

    public override Goal CreateGoal() => new StatGoal(this);
}
