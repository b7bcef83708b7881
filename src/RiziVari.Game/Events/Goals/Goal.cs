/*
 * Sets the contract through which GoalManager and the avatar unlocking code drive a goal without
 * knowing its kind: activation, progress, reward, saving and display text. TrackedGoal supplies
 * the shared state and saving, and the kinds built on it supply progress and listening. A goal
 * stores no id of its own here; GetGoalId asks the definition.
 */
namespace RiziVari.Game.Events.Goals;

/// <summary>A runtime goal made from its definition. Every change of state goes through the kind's one state setter.</summary>
public abstract class Goal
{
    /// <summary>
    /// Written in place of a JSON record, so a changed letter would make existing saves unreadable.
    /// </summary>
    public const string COMPLETE_JSON_MARKER = "c";
    public const string REWARDED_JSON_MARKER = "r";

    public GoalId GetGoalId() => GetDefinition().goalId;

    public abstract GoalDefinition GetDefinition();

    public abstract GoalState GetState();

    public abstract Reward? GetReward();

    public abstract void Activate();

    public abstract void Deactivate();

    public abstract Reward? GrantReward();

    public abstract void Reset();

    public abstract float GetPercentComplete();

    public abstract bool HasProgress();

    public abstract string ToJson();

    public abstract void FromJson(string json);

    public abstract void MergeFromJson(string json);

    public abstract string GetGoalString();

    public abstract string GetGoalRemainingString();

    public abstract string GetGoalStringShort();

    public abstract bool ShouldPersistState();

    public abstract void SetPercentComplete(float percent);

    protected void LogUnreadable(string json) =>
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Could not load Stat Goal state from json: {0} statId: {1}", json, GetDefinition().name));
}
