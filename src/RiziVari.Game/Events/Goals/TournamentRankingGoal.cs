/*
 * Completes when the local player's rank in one tournament is at or better than a target, a lower
 * number being better. SetGoalState subscribes to the tournament's score updates on entering
 * Active and unsubscribes on leaving it. Each update calls OnRankChanged, which compares the rank
 * and moves the goal to Complete, so the listening ends. The rank is read from the tournament
 * whenever it is needed, and only the state is saved through TrackedGoal.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Events.Tournaments;

namespace RiziVari.Game.Events.Goals;

/// <summary>Needs a rank at or better than a target in one event's leaderboard.</summary>
public sealed partial class TournamentRankingGoal : TrackedGoal<TournamentRankingGoal.RankGoalData>
{
    public const string targetValueInsertTag = "[VALUE_TARGET]";
    public const string targetRankInsertTag = "[RANK_TARGET]";
    public const string currentValueInsertTag = "[VALUE_CURRENT]";
    public const string currentRankInsertTag = "[RANK_CURRENT]";

    private readonly TournamentRankingGoalDefinition definition;
    private bool listeningForEvents;
    /// <summary>
    /// The definition looks its tournament up on each read, so the subscribed instance is kept for
    /// unsubscribing.
    /// </summary>
    private Tournament? listenedTournament;

    public TournamentRankingGoal(TournamentRankingGoalDefinition definition) => this.definition = definition;

    #pragma warning disable IDE1006 // the names its callers use
    public int targetRank => definition.targetRank;

    /// <summary>
    /// True only if the definition's own test passes, a tournament exists and the player's score is
    /// valid; currentRank relies on this when it reads the tournament without a null check.
    /// </summary>
    public bool isRanked => definition.IsProgressionActive() && definition.Tournament is { } t && t.GetLocalPlayerScore().Valid;

    /// <summary>
    /// With no rank, int.MaxValue counts as worse than any smaller target.
    /// </summary>
    public int currentRank => isRanked ? definition.Tournament!.GetLocalPlayerScore().globalRank : int.MaxValue;
    #pragma warning restore IDE1006

    /// <summary>
    /// The worst rank, from which the percentage is measured. It is at least the target, so the
    /// span in GetPercentComplete is not negative.
    /// </summary>
    public int MaxRank => !definition.IsProgressionActive() ? int.MaxValue : Math.Max(definition.targetRank, definition.Tournament?.TotalScores ?? 0);

    public bool IsListening => listeningForEvents;

    public override GoalDefinition GetDefinition() => definition;

    public override Reward? GetReward() => definition.reward;

    public override void SetGoalState(GoalState state)
    {
        goalState = state;
        if (state == GoalState.Active && !listeningForEvents)
        {
            listenedTournament = definition.Tournament;
            if (listenedTournament is null)
            {
                Log.Error("Ranking goal activated without a live event: " + definition.name);
                // The flag stays false, so a later SetGoalState with Active can try to subscribe
                // again.
                return;
            }
            listenedTournament.onTournamentScoresUpdated += OnRankChanged;
            listeningForEvents = true;
        }
        else if (state != GoalState.Active && listeningForEvents)
        {
            if (listenedTournament is not null) listenedTournament.onTournamentScoresUpdated -= OnRankChanged;
            listenedTournament = null;
            listeningForEvents = false;
        }
    }

    public void OnRankChanged()
    {
        // Updates outside Active are ignored, so a rewarded goal cannot fall back to Complete.
        if (!goalState.IsActive() || !definition.IsProgressionActive()) return;
        if (definition.targetRank >= currentRank) SetGoalState(GoalState.Complete);
    }

    public int GetProgressValueRemaining()
    {
        if (!isRanked) return int.MaxValue;
        var rank = currentRank;
        // With a target of 3, rank 10 leaves 7 places to gain and rank 2 leaves 0.
        return rank <= definition.targetRank ? 0 : rank - definition.targetRank;
    }

    /// <summary>
    /// Progress is the tournament's rank, so there is no count to clear.
    /// </summary>
    public override void Reset()
    {
    }

    public override bool HasProgress() => isRanked;

    public override float GetPercentComplete()
    {
        if (!isRanked) return 0f;
        var rank = currentRank;
        if (rank <= definition.targetRank) return 1f;
        // The share grows linearly from the worst rank to the target: with target 3 and MaxRank
        // 103, rank 53 gives (103 - 53) / 100 = 0.5.
        var span = (double)MaxRank - definition.targetRank;
        // The span is zero when there are no more scores than the target rank; 0 is returned then
        // instead of dividing by it.
        return span <= 0 ? 0f : (float)Math.Clamp((MaxRank - (double)rank) / span, 0d, 1d);
    }

    public override void SetPercentComplete(float percent)
    {
    }

    public override bool ShouldPersistState() => definition.persist && goalState != GoalState.Inactive;

    protected override RankGoalData SaveRecord() => new() { s = goalState };

    protected override GoalState RecordState(RankGoalData data) => data.s;

    // A rank is read from the event, not kept: a marker stands for no progress of the goal's own.
    protected override void FillProgress()
    {
    }

    /// <summary>
    /// A saved Active subscribes again, but the rank is not compared until the next score update.
    /// </summary>
    protected override void LoadRecord(RankGoalData data) => SetGoalState(data.s);

    protected override void MergeRecord(RankGoalData data)
    {
        // There is no count to compare, so the saved state is taken whenever this goal is not
        // complete, and listening follows it.
        if (!goalState.IsComplete()) SetGoalState(data.s);
    }

    public override string GetGoalString() => InsertValuesIntoString(definition.description);

    public override string GetGoalRemainingString()
    {
        if (goalState.IsComplete()) return LocalisationManager.GetLocalisedString("ID_GOAL_COMPLETE");
        // An unranked player gets an empty text, since the rank would otherwise read as
        // int.MaxValue.
        return isRanked ? InsertValuesIntoString(definition.currentRankDescription) : "";
    }

    public override string GetGoalStringShort() => TextUnlessComplete(definition.shortDescription);

    protected override string InsertValuesIntoString(string id)
    {
        var text = LocalisationManager.GetLocalisedString(id);
        // One read serves both current-rank tags, so they agree.
        var rank = currentRank;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        text = LocalisationManager.InsertValueStringCustomTag(text, targetRankInsertTag, [LocalisationManager.GetPlaceString(definition.targetRank)]);
        text = LocalisationManager.InsertValueStringCustomTag(text, targetValueInsertTag, [definition.targetRank.ToString(inv)]);
        text = LocalisationManager.InsertValueStringCustomTag(text, currentRankInsertTag, [LocalisationManager.GetPlaceString(rank)]);
        text = LocalisationManager.InsertValueStringCustomTag(text, currentValueInsertTag, [rank.ToString(inv)]);
        return text;
    }
}
