/*
 * Tracks a goal that is met once every entry of its definition has a count above zero.
 * SetGoalState is the hub: entering Active subscribes OnValueChanged to the statistics, leaving it
 * unsubscribes, and a counted event raises one entry and then tests for completion. The arrays
 * collected and keys run parallel to definition.stats, so one index means the same entry in all
 * three. Progress is saved as JSON, either a bare marker for a finished goal or a record of
 * counts, which is matched by key when loaded or merged.
 */
namespace RiziVari.Game.Events;

/// <summary>Needs at least one counted change of each of several statistics.</summary>
public sealed partial class CollectionGoal : Goal
{
    private readonly CollectionGoalDefinition definition;
    private readonly int[] collected;
    private readonly string[] keys;
    private readonly List<Stat> listenedStats = [];
    private GoalState goalState = GoalState.Inactive;
    private bool listning;

    public CollectionGoal(CollectionGoalDefinition definition)
    {
        this.definition = definition;
        collected = new int[definition.stats.Length];
        // A null entry still gets a slot, which keeps the later indices aligned with
        // definition.stats.
        keys = Array.ConvertAll(definition.stats, s => s?.key ?? "");
    }

    public IReadOnlyList<int> Counts => collected;

    public override GoalDefinition GetDefinition() => definition;

    public override GoalState GetState() => goalState;

    public override Reward? GetReward() => definition.reward;

    public int GetProgressValue() => collected.Count(c => c > 0);

    public int GetProgressValueRemaining() => collected.Length - GetProgressValue();

    public int GetStatIndex(StatId statId) => Array.FindIndex(definition.stats, s => s is not null && s.statId == statId);

    public void SetGoalState(GoalState state)
    {
        goalState = state;
        // The listning flag makes this repeatable: setting Active twice subscribes once, so a
        // change isn't counted double.
        if (state == GoalState.Active && !listning) RegisterEvents();
        else if (state != GoalState.Active && listning) UnregisterEvents();
    }

    public void RegisterEvents()
    {
        foreach (var entry in definition.stats)
        {
            if (entry is null) continue;
            var stat = StatManager.GetStat(entry.statId);
            stat.onValueChanged += OnValueChanged;
            listenedStats.Add(stat);
        }
        listning = true;
    }

    public void UnregisterEvents()
    {
        foreach (var stat in listenedStats) stat.onValueChanged -= OnValueChanged;
        listenedStats.Clear();
        listning = false;
    }

    public void OnValueChanged(Stat stat, int change)
    {
        if (!goalState.IsActive()) Log.Error("Tracking stat on inactive goal. " + GetGoalId());
        if (!definition.IsProgressionActive()) return;
        var index = GetStatIndex(stat.id);
        // Counts events, not amounts: a change of 5 adds 1, and a statistic without an entry
        // (index -1) adds nothing.
        if (index >= 0) collected[index]++;
        CheckGoalComplete();
    }

    public void CheckGoalComplete()
    {
        if (goalState.IsComplete() || collected.Length == 0) return;
        if (Array.TrueForAll(collected, c => c > 0)) SetGoalState(GoalState.Complete);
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
        // The state changes before the payout, so code run by the reward already sees Rewarded;
        // without a reward the state still moves on and null is returned.
        SetGoalState(GoalState.Rewarded);
        return definition.reward?.GrantReward();
    }

    public override void Reset() => Array.Fill(collected, 0);

    public override bool HasProgress() => GetProgressValue() > 0;

    public override float GetPercentComplete() =>
        collected.Length == 0 ? 0f : Math.Clamp(GetProgressValue() / (float)collected.Length, 0f, 1f);

    public override void SetPercentComplete(float percent)
    {
        // Takes a fraction and fills entries from the front: with 4 entries, 0.5 gives 2, which
        // exceeds only the indices 0 and 1, so two are counted. The goal state isn't touched.
        for (var i = 0; i < collected.Length; i++) collected[i] = collected.Length * percent > i ? 1 : 0;
    }

    public override bool ShouldPersistState() => definition.persist && (collected.Any(c => c > 0) || goalState != GoalState.Inactive);

    public override string ToJson() => goalState switch
    {
        GoalState.Rewarded => REWARDED_JSON_MARKER,
        GoalState.Complete => COMPLETE_JSON_MARKER,
        _ => JsonFieldSerializer.Serialize(new CollectionGoalData { v = (int[])collected.Clone(), k = (string[])keys.Clone(), s = goalState }),
    };

    public override void FromJson(string json)
    {
        // Clearing first means that unreadable text leaves an inactive goal with no progress and
        // no subscriptions.
        Reset();
        SetGoalState(GoalState.Inactive);
        if (json is COMPLETE_JSON_MARKER or REWARDED_JSON_MARKER)
        {
            Array.Fill(collected, 1);
            SetGoalState(json == COMPLETE_JSON_MARKER ? GoalState.Complete : GoalState.Rewarded);
            return;
        }
        if (!TryParse(json, out var data)) return;
        SetGoalState(data.s);
        for (var i = 0; i < keys.Length; i++) collected[i] = SavedCount(data, keys[i]);
        // Completion can be new here: saved counts A=2, B=0 against a definition that now lists
        // only A make a full set.
        CheckGoalComplete();
    }

    public override void MergeFromJson(string json)
    {
        switch (json)
        {
            case COMPLETE_JSON_MARKER:
                if (!goalState.IsComplete())
                {
                    Array.Fill(collected, 1);
                    SetGoalState(GoalState.Complete);
                }
                return;
            case REWARDED_JSON_MARKER:
                Array.Fill(collected, 1);
                SetGoalState(GoalState.Rewarded);
                return;
        }
        if (!TryParse(json, out var data)) return;
        if (goalState.IsInactive()) SetGoalState(data.s);
        // Takes the larger count, not the sum, so merging the same save twice changes nothing: 2,
        // 0 with a saved 1, 3 becomes 2, 3.
        for (var i = 0; i < keys.Length; i++) collected[i] = Math.Max(collected[i], SavedCount(data, keys[i]));
        CheckGoalComplete();
    }

    private static int SavedCount(CollectionGoalData data, string key)
    {
        // An unknown key, a null array or a v shorter than k yields 0: with two keys and one
        // value, the second key's index 1 lies outside v.
        var at = Array.IndexOf(data.k ?? [], key);
        return at >= 0 && data.v is { } v && at < v.Length ? v[at] : 0;
    }

    private bool TryParse(string json, out CollectionGoalData data)
    {
        try
        {
            data = JsonFieldSerializer.DeserializeRecord<CollectionGoalData>(json);
            // An undefined state number fails like malformed JSON: both fall through to the fresh
            // record, the log entry and false.
            if (Enum.IsDefined(data.s)) return true;
        }
        catch (JsonFormatException)
        {
        }
        data = new CollectionGoalData();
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
        // With 2 of 5 collected the rows carry 5, 2 and 3, each inserted once as plural form and
        // once as icon text.
        foreach (var (pluralTag, valueTag, value) in new[]
                 {
                     (StatGoal.targetPluralInsertTag, StatGoal.targetValueInsertTag, collected.Length),
                     (StatGoal.currentPluralInsertTag, StatGoal.currentValueInsertTag, GetProgressValue()),
                     (StatGoal.remainingPluralInsertTag, StatGoal.remainingValueInsertTag, GetProgressValueRemaining()),
                 })
        {
            text = LocalisationManager.InsertValueStringCustomTag(text, pluralTag, [ui.GetPluralValueString(value)]);
            text = LocalisationManager.InsertValueStringCustomTag(text, valueTag, [ui.GetIconValueString(value)]);
        }
        return text;
    }
}
