/*
 * Adds up the changes of one Stat until they reach a target, and turns the count into a goal
 * state, progress figures, texts and saved JSON. SetGoalState is the hub: entering Active
 * subscribes OnStatChanged to the counter StatManager returns, and leaving Active unsubscribes it.
 * A change the filter passes is added to currentValue, and CheckGoalComplete then moves the goal
 * to Complete, which ends the listening. FromJson replaces state and count, while MergeFromJson
 * weighs the saved progress against them.
 */
namespace RiziVari.Game.Events;

/// <summary>Reaches a target count of one statistic, counting only the changes its definition's filter lets through.</summary>
public sealed partial class StatGoal : Goal
{
    public const string remainingValueInsertTag = "[VALUE_REMAINING]";
    public const string remainingPluralInsertTag = "[PLURAL_REMAINING]";
    public const string targetValueInsertTag = "[VALUE_TARGET]";
    public const string targetPluralInsertTag = "[PLURAL_TARGET]";
    public const string currentValueInsertTag = "[VALUE_CURRENT]";
    public const string currentPluralInsertTag = "[PLURAL_CURRENT]";

    private readonly StatGoalDefinition definition;
    private GoalState goalState = GoalState.Inactive;
    private bool listeningForEvents;
    /// <summary>
    /// Kept so that unsubscribing reaches the very object subscribed to: StatManager.NewStat can
    /// put another Stat under the same id in the meantime.
    /// </summary>
    private Stat? listenedStat;
    private int currentValue;

    public StatGoal(StatGoalDefinition definition) => this.definition = definition;

    #pragma warning disable IDE1006 // the name its callers use
    public int targetValue => definition.goalTarget;
    #pragma warning restore IDE1006

    public int CurrentValue => currentValue;

    public bool IsListening => listeningForEvents;

    public override GoalDefinition GetDefinition() => definition;

    public override GoalState GetState() => goalState;

    public override Reward? GetReward() => definition.reward;

    /// <summary>
    /// The inner Max keeps the upper bound at 0 or more, since Math.Clamp throws when min exceeds
    /// max. With a target of 5, a count of 7 gives 5 and a count of -2 gives 0.
    /// </summary>
    public int GetProgressValue() => Math.Clamp(currentValue, 0, Math.Max(definition.goalTarget, 0));

    public int GetProgressValueRemaining() => definition.goalTarget - GetProgressValue();

    public void SetGoalState(GoalState state)
    {
        goalState = state;
        if (state == GoalState.Active && !listeningForEvents)
        {
            listenedStat = StatManager.GetStat(definition.statId);
            listenedStat.onValueChanged += OnStatChanged;
            listeningForEvents = true;
        }
        else if (state != GoalState.Active && listeningForEvents)
        {
            if (listenedStat is not null) listenedStat.onValueChanged -= OnStatChanged;
            listenedStat = null;
            listeningForEvents = false;
        }
    }

    /// <summary>
    /// Bound to onValueChanged, which a write to Stat.Value raises with the delta, even 0 or
    /// negative, so the count can fall; Stat.Reset does not raise it and leaves the count alone.
    /// </summary>
    public void OnStatChanged(Stat stat, int change)
    {
        if (!goalState.IsActive()) Log.Error("Tracking stat on inactive goal. " + GetGoalId());
        if (!definition.IsProgressionActive()) return;
        currentValue += change;
        CheckGoalComplete();
    }

    public void CheckGoalComplete()
    {
        if (goalState.IsComplete()) return;
        if (currentValue >= definition.goalTarget) SetGoalState(GoalState.Complete);
    }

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
        // The state changes first, which drops the subscription, so a counter the reward itself
        // raises no longer adds to this goal.
        SetGoalState(GoalState.Rewarded);
        return definition.reward?.GrantReward();
    }

    public override void Reset() => currentValue = 0;

    public override bool HasProgress() => GetProgressValue() > 0;

    /// <summary>
    /// A target of 0 or less counts as done, which also avoids a division by zero. The float cast
    /// prevents integer division: 3 of 4 gives 0.75, not 0.
    /// </summary>
    public override float GetPercentComplete() =>
        definition.goalTarget <= 0 ? 1f : Math.Clamp(GetProgressValue() / (float)definition.goalTarget, 0f, 1f);

    public override void SetPercentComplete(float percent) => currentValue = (int)(definition.goalTarget * percent);

    public override bool ShouldPersistState() => definition.persist && (currentValue != 0 || goalState != GoalState.Inactive);

    /// <summary>
    /// Finished goals are saved as a bare marker without their count; reading one back sets the
    /// count to the target, so 12 of 10 returns as 10.
    /// </summary>
    public override string ToJson() => goalState switch
    {
        GoalState.Rewarded => REWARDED_JSON_MARKER,
        GoalState.Complete => COMPLETE_JSON_MARKER,
        _ => JsonFieldSerializer.Serialize(new StatGoalData { v = currentValue, s = goalState }),
    };

    public override void FromJson(string json)
    {
        currentValue = 0;
        // Going inactive first drops the old subscription, and an unreadable text then leaves the
        // goal inactive at 0.
        SetGoalState(GoalState.Inactive);
        switch (json)
        {
            case COMPLETE_JSON_MARKER:
                currentValue = definition.goalTarget;
                SetGoalState(GoalState.Complete);
                return;
            case REWARDED_JSON_MARKER:
                currentValue = definition.goalTarget;
                SetGoalState(GoalState.Rewarded);
                return;
        }
        if (!TryParse(json, out var data)) return;
        SetGoalState(data.s);
        currentValue = data.v;
        // A saved Active goal with v = 12 against a target of 10 completes here at once instead of
        // waiting for the next change.
        CheckGoalComplete();
    }

    public override void MergeFromJson(string json)
    {
        switch (json)
        {
            case COMPLETE_JSON_MARKER:
                if (!goalState.IsComplete())
                {
                    currentValue = definition.goalTarget;
                    SetGoalState(GoalState.Complete);
                }
                return;
            case REWARDED_JSON_MARKER:
                currentValue = definition.goalTarget;
                SetGoalState(GoalState.Rewarded);
                return;
        }
        if (!TryParse(json, out var data)) return;
        // A goal that got further here keeps its state: a merge never takes a completed goal back.
        if (data.v > currentValue && !goalState.IsComplete())
        {
            SetGoalState(data.s);
            currentValue = data.v;
        }
        CheckGoalComplete();
    }

    private bool TryParse(string json, out StatGoalData data)
    {
        try
        {
            data = JsonFieldSerializer.DeserializeRecord<StatGoalData>(json);
            // A state outside GoalState is refused here and takes the same path as broken JSON: it
            // is logged and false is returned.
            if (Enum.IsDefined(data.s)) return true;
        }
        catch (JsonFormatException)
        {
        }
        data = new StatGoalData();
        LogUnreadable(json);
        return false;
    }

    public override string GetGoalString() => InsertValuesIntoString(definition.description);

    public override string GetGoalRemainingString() =>
        goalState.IsComplete() ? LocalisationManager.GetLocalisedString("ID_GOAL_COMPLETE") : InsertValuesIntoString(definition.remainingDescription);

    public override string GetGoalStringShort() =>
        goalState.IsComplete() ? LocalisationManager.GetLocalisedString("ID_GOAL_COMPLETE") : InsertValuesIntoString(definition.shortDescription);

    private string InsertValuesIntoString(string id)
    {
        var text = LocalisationManager.GetLocalisedString(id);
        var ui = definition.statUIDefinition;
        // currentValue goes in unclamped, while the remaining value uses the clamped progress: 7
        // of 5 shows 7 as current and 0 as remaining.
        foreach (var (pluralTag, valueTag, value) in new[]
                 {
                     (targetPluralInsertTag, targetValueInsertTag, definition.goalTarget),
                     (currentPluralInsertTag, currentValueInsertTag, currentValue),
                     (remainingPluralInsertTag, remainingValueInsertTag, GetProgressValueRemaining()),
                 })
        {
            text = LocalisationManager.InsertValueStringCustomTag(text, pluralTag, [ui.GetPluralValueString(value)]);
            text = LocalisationManager.InsertValueStringCustomTag(text, valueTag, [ui.GetIconValueString(value)]);
        }
        return text;
    }
}
