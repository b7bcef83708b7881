/*
 * Counts changes of a fixed set of statistics and completes when each entry has been counted.
 * SetGoalState ties the subscriptions to the Active state; OnValueChanged raises an entry's count,
 * and CheckGoalComplete then closes a full goal, which also unsubscribes it. The record overrides
 * for TrackedGoal move counts and state to and from a CollectionGoalData. The arrays collected and
 * keys share their indices with definition.stats, and code that touches one must keep them in
 * step.
 */
using RiziVari.Game.Events.Statistics;

namespace RiziVari.Game.Events.Goals;

/// <summary>Needs at least one counted change of each of several statistics.</summary>
public sealed partial class CollectionGoal : TrackedGoal<CollectionGoal.CollectionGoalData>
{
    private readonly CollectionGoalDefinition definition;
    private readonly int[] collected;
    private readonly string[] keys;
    /// <summary>
    /// Keeps the very objects subscribed to, so UnregisterEvents detaches from those without
    /// looking them up again.
    /// </summary>
    private readonly List<Stat> listenedStats = [];
    private bool listning;

    public CollectionGoal(CollectionGoalDefinition definition)
    {
        this.definition = definition;
        collected = new int[definition.stats.Length];
        keys = Array.ConvertAll(definition.stats, s => s?.key ?? "");
    }

    public IReadOnlyList<int> Counts => collected;

    public override GoalDefinition GetDefinition() => definition;

    public override Reward? GetReward() => definition.reward;

    public int GetProgressValue() => collected.Count(c => c > 0);

    public int GetProgressValueRemaining() => collected.Length - GetProgressValue();

    public int GetStatIndex(StatId statId) => Array.FindIndex(definition.stats, s => s is not null && s.statId == statId);

    public override void SetGoalState(GoalState state)
    {
        goalState = state;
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
        if (index >= 0) collected[index]++;
        CheckGoalComplete();
    }

    public void CheckGoalComplete()
    {
        // TrueForAll is true for an empty array, so without the length test a goal with no entries
        // would complete at once.
        if (goalState.IsComplete() || collected.Length == 0) return;
        if (Array.TrueForAll(collected, c => c > 0)) SetGoalState(GoalState.Complete);
    }

    public override void Reset() => Array.Fill(collected, 0);

    public override bool HasProgress() => GetProgressValue() > 0;

    /// <summary>
    /// Measures entries, not changes: 3 of 4 gives 0.75. The cast avoids integer division, and the
    /// empty case would otherwise be 0/0, which is NaN.
    /// </summary>
    public override float GetPercentComplete() =>
        collected.Length == 0 ? 0f : Math.Clamp(GetProgressValue() / (float)collected.Length, 0f, 1f);

    public override void SetPercentComplete(float percent)
    {
        for (var i = 0; i < collected.Length; i++) collected[i] = collected.Length * percent > i ? 1 : 0;
    }

    /// <summary>
    /// Counts alone are enough, so an inactive goal keeps its earlier progress; persist switched
    /// off overrides both conditions.
    /// </summary>
    public override bool ShouldPersistState() => definition.persist && (collected.Any(c => c > 0) || goalState != GoalState.Inactive);

    /// <summary>
    /// The arrays are cloned so that later counting can't change a record already handed out.
    /// </summary>
    protected override CollectionGoalData SaveRecord() => new() { v = (int[])collected.Clone(), k = (string[])keys.Clone(), s = goalState };

    protected override GoalState RecordState(CollectionGoalData data) => data.s;

    /// <summary>
    /// One per entry is enough for full progress, since the tests only ask for counts above zero.
    /// </summary>
    protected override void FillProgress() => Array.Fill(collected, 1);

    // Counts are matched by key, so a reordered or extended definition keeps those of the entries that remain.
    protected override void LoadRecord(CollectionGoalData data)
    {
        SetGoalState(data.s);
        for (var i = 0; i < keys.Length; i++) collected[i] = SavedCount(data, keys[i]);
        // State and counts must both be in place before this check, which may replace the loaded
        // state with Complete.
        CheckGoalComplete();
    }

    protected override void MergeRecord(CollectionGoalData data)
    {
        // Only an inactive goal takes over the saved state; one already under way keeps its own
        // and gains just the counts.
        if (goalState.IsInactive()) SetGoalState(data.s);
        for (var i = 0; i < keys.Length; i++) collected[i] = Math.Max(collected[i], SavedCount(data, keys[i]));
        CheckGoalComplete();
    }

    private static int SavedCount(CollectionGoalData data, string key)
    {
        var at = Array.IndexOf(data.k ?? [], key);
        return at >= 0 && data.v is { } v && at < v.Length ? v[at] : 0;
    }

    public override string GetGoalString() => InsertValuesIntoString(definition.description);

    public override string GetGoalRemainingString() => TextUnlessComplete(definition.remainingDescription);

    public override string GetGoalStringShort() => TextUnlessComplete(definition.shortDescription);

    protected override string InsertValuesIntoString(string id) =>
        StatGoal.FillCounts(id, definition.statUIDefinition, collected.Length, GetProgressValue(), GetProgressValueRemaining());
}
