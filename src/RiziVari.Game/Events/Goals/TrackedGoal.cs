using RiziVari.Game.Core.Localisation;

namespace RiziVari.Game.Events.Goals;

/// <summary>
/// What the goal kinds keep alike: the state, changed only through the kind's state setter so that
/// listening follows it; the reward; and the saved state, a marker for a complete or rewarded goal and
/// the kind's record otherwise. How a kind counts progress and reads its record stays with the kind.
/// </summary>
public abstract class TrackedGoal<TData> : Goal where TData : class, new()
{
    protected GoalState goalState = GoalState.Inactive;

    public override GoalState GetState() => goalState;

    /// <summary>Stores the state; entering or leaving <see cref="GoalState.Active"/> starts or stops the listening.</summary>
    public abstract void SetGoalState(GoalState state);

    public override void Activate()
    {
        if (!goalState.IsActive()) SetGoalState(GoalState.Active);
    }

    public override void Deactivate()
    {
        if (!goalState.IsInactive()) SetGoalState(GoalState.Inactive);
    }

    public override Reward? GrantReward()
    {
        SetGoalState(GoalState.Rewarded);
        return GetReward()?.GrantReward();
    }

    public override string ToJson() => goalState switch
    {
        GoalState.Rewarded => REWARDED_JSON_MARKER,
        GoalState.Complete => COMPLETE_JSON_MARKER,
        _ => JsonFieldSerializer.Serialize(SaveRecord()),
    };

    public override void FromJson(string json)
    {
        Reset();
        SetGoalState(GoalState.Inactive);
        if (json is COMPLETE_JSON_MARKER or REWARDED_JSON_MARKER)
        {
            FillProgress();
            SetGoalState(json == COMPLETE_JSON_MARKER ? GoalState.Complete : GoalState.Rewarded);
            return;
        }
        if (TryParse(json, out var data)) LoadRecord(data);
    }

    /// <summary>Takes the saved state only where it is further; a merge never takes a completed goal back.</summary>
    public override void MergeFromJson(string json)
    {
        switch (json)
        {
            case COMPLETE_JSON_MARKER:
                if (!goalState.IsComplete())
                {
                    FillProgress();
                    SetGoalState(GoalState.Complete);
                }
                return;
            case REWARDED_JSON_MARKER:
                FillProgress();
                SetGoalState(GoalState.Rewarded);
                return;
        }
        if (TryParse(json, out var data)) MergeRecord(data);
    }

    protected abstract TData SaveRecord();

    protected abstract GoalState RecordState(TData data);

    /// <summary>The progress a saved marker stands for: the whole of it.</summary>
    protected abstract void FillProgress();

    /// <summary>A read record onto a goal just reset to <see cref="GoalState.Inactive"/>.</summary>
    protected abstract void LoadRecord(TData data);

    protected abstract void MergeRecord(TData data);

    private bool TryParse(string json, out TData data)
    {
        try
        {
            data = JsonFieldSerializer.DeserializeRecord<TData>(json);
            if (Enum.IsDefined(RecordState(data))) return true;
        }
        catch (JsonFormatException)
        {
        }
        data = new TData();
        LogUnreadable(json);
        return false;
    }

    /// <summary>A complete or rewarded goal says so in every text but its description.</summary>
    protected string TextUnlessComplete(string id) =>
        goalState.IsComplete() ? LocalisationManager.GetLocalisedString("ID_GOAL_COMPLETE") : InsertValuesIntoString(id);

    protected abstract string InsertValuesIntoString(string id);
}
