/*
 * Gives named tests for a goal's state; each matches one value except IsComplete, so code that
 * needs Complete alone must compare with it directly.
 */
namespace RiziVari.Game.Events.Goals;

public static class GoalStateExtentions
{
    public static bool IsInactive(this GoalState state) => state == GoalState.Inactive;

    public static bool IsActive(this GoalState state) => state == GoalState.Active;

    /// <summary>A rewarded goal is complete too.</summary>
    public static bool IsComplete(this GoalState state) => state is GoalState.Complete or GoalState.Rewarded;

    public static bool HasBeenRewarded(this GoalState state) => state == GoalState.Rewarded;
}
