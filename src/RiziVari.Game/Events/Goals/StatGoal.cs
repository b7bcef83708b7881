/*
 * Counts the changes of one statistic and completes when the count reaches the target.
 * SetGoalState subscribes to the statistic on entering Active and unsubscribes on leaving it.
 * While subscribed, OnStatChanged adds each permitted change and calls CheckGoalComplete, which
 * moves the goal to Complete and so ends the listening. TrackedGoal calls the record methods here
 * to save and load, and stores Complete and Rewarded as markers without a count.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Events.Statistics;

namespace RiziVari.Game.Events.Goals;

/// <summary>Reaches a target count of one statistic, counting only the changes its definition's filter lets through.</summary>
public sealed partial class StatGoal : TrackedGoal<StatGoal.StatGoalData>
{
    public const string remainingValueInsertTag = "[VALUE_REMAINING]";
    public const string remainingPluralInsertTag = "[PLURAL_REMAINING]";
    public const string targetValueInsertTag = "[VALUE_TARGET]";
    public const string targetPluralInsertTag = "[PLURAL_TARGET]";
    public const string currentValueInsertTag = "[VALUE_CURRENT]";
    public const string currentPluralInsertTag = "[PLURAL_CURRENT]";

    private readonly StatGoalDefinition definition;
    private bool listeningForEvents;
    /// <summary>
    /// Kept so that unsubscribing reaches the same object that was subscribed to.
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

    public override Reward? GetReward() => definition.reward;

    /// <summary>
    /// A count of 130 against 100 gives 100, and a negative one gives 0. Max keeps the upper bound
    /// at zero or more, because Math.Clamp throws when it is below the lower one.
    /// </summary>
    public int GetProgressValue() => Math.Clamp(currentValue, 0, Math.Max(definition.goalTarget, 0));

    public int GetProgressValueRemaining() => definition.goalTarget - GetProgressValue();

    public override void SetGoalState(GoalState state)
    {
        goalState = state;
        // Setting Active twice must not subscribe twice, or each change would count double.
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

    public void OnStatChanged(Stat stat, int change)
    {
        if (!goalState.IsActive()) Log.Error("Tracking stat on inactive goal. " + GetGoalId());
        // A change the filter rejects is lost to this goal, not held until the filter passes.
        if (!definition.IsProgressionActive()) return;
        currentValue += change;
        CheckGoalComplete();
    }

    public void CheckGoalComplete()
    {
        // Without this return a rewarded goal with a full count would drop back to Complete and
        // could be rewarded again.
        if (goalState.IsComplete()) return;
        if (currentValue >= definition.goalTarget) SetGoalState(GoalState.Complete);
    }

    public override void Reset() => currentValue = 0;

    public override bool HasProgress() => GetProgressValue() > 0;

    /// <summary>
    /// A target of zero or less counts as done, which also avoids a division by zero.
    /// </summary>
    public override float GetPercentComplete() =>
        definition.goalTarget <= 0 ? 1f : Math.Clamp(GetProgressValue() / (float)definition.goalTarget, 0f, 1f);

    /// <summary>
    /// The cast drops the fraction: 0.5 of a target of 25 gives 12. Completion is not checked here.
    /// </summary>
    public override void SetPercentComplete(float percent) => currentValue = (int)(definition.goalTarget * percent);

    public override bool ShouldPersistState() => definition.persist && (currentValue != 0 || goalState != GoalState.Inactive);

    protected override StatGoalData SaveRecord() => new() { v = currentValue, s = goalState };

    protected override GoalState RecordState(StatGoalData data) => data.s;

    /// <summary>
    /// A marker holds no count, so a goal completed at 130 of 100 comes back as 100.
    /// </summary>
    protected override void FillProgress() => currentValue = definition.goalTarget;

    protected override void LoadRecord(StatGoalData data)
    {
        SetGoalState(data.s);
        currentValue = data.v;
        // The target may have changed since the save: a saved 80 against a target of 75 completes
        // at once.
        CheckGoalComplete();
    }

    protected override void MergeRecord(StatGoalData data)
    {
        // The state travels with the larger count: with 40 here, a saved 60 is taken with its
        // state, and a saved 30 is ignored with its state.
        if (data.v > currentValue && !goalState.IsComplete())
        {
            SetGoalState(data.s);
            currentValue = data.v;
        }
        CheckGoalComplete();
    }

    public override string GetGoalString() => InsertValuesIntoString(definition.description);

    public override string GetGoalRemainingString() => TextUnlessComplete(definition.remainingDescription);

    public override string GetGoalStringShort() => TextUnlessComplete(definition.shortDescription);

    /// <summary>
    /// The current count goes in unclamped: 130 of 100 reads as 130, with 0 remaining.
    /// </summary>
    protected override string InsertValuesIntoString(string id) =>
        FillCounts(id, definition.statUIDefinition, definition.goalTarget, currentValue, GetProgressValueRemaining());

    /// <summary>The text of <paramref name="id"/> with the target, current and remaining counts, each tag's plural before its value.</summary>
    internal static string FillCounts(string id, StatUIDefinition ui, int target, int current, int remaining)
    {
        var text = LocalisationManager.GetLocalisedString(id);
        foreach (var (pluralTag, valueTag, value) in new[]
                 {
                     (targetPluralInsertTag, targetValueInsertTag, target),
                     (currentPluralInsertTag, currentValueInsertTag, current),
                     (remainingPluralInsertTag, remainingValueInsertTag, remaining),
                 })
        {
            text = LocalisationManager.InsertValueStringCustomTag(text, pluralTag, [ui.GetPluralValueString(value)]);
            text = LocalisationManager.InsertValueStringCustomTag(text, valueTag, [ui.GetIconValueString(value)]);
        }
        return text;
    }
}
