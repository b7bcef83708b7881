
/*
 * Names the stages of a goal, from inactive to rewarded.
 */
namespace RiziVari.Game.Events.Goals;

public enum GoalState
{
    Inactive = 0,
    Active = 1,
    Complete = 2,
    Rewarded = 3,
}
