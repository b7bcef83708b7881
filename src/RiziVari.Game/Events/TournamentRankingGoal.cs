/*
 * Watches the local player's rank in one Tournament and completes when it reaches the target or
 * better, a lower number being better. SetGoalState subscribes OnRankChanged to the tournament's
 * score updates while the goal is Active and drops it in other states. The rank is not stored
 * here: isRanked and currentRank read it from the tournament on each call, and the progress and
 * text methods build on them. Only the state is saved.
 */
namespace RiziVari.Game.Events;

/// <summary>Needs a rank at or better than a target in one event's leaderboard.</summary>
public sealed partial class TournamentRankingGoal : Goal
{
    public const string targetValueInsertTag = "[VALUE_TARGET]";
    public const string targetRankInsertTag = "[RANK_TARGET]";
    public const string currentValueInsertTag = "[VALUE_CURRENT]";
    public const string currentRankInsertTag = "[RANK_CURRENT]";

    private readonly TournamentRankingGoalDefinition definition;
    private GoalState goalState = GoalState.Inactive;
    private bool listeningForEvents;
    /// <summary>
    /// Held so that unsubscribing does not depend on what definition.Tournament returns by then.
    /// </summary>
    private Tournament? listenedTournament;

    public TournamentRankingGoal(TournamentRankingGoalDefinition definition) => this.definition = definition;

    #pragma warning disable IDE1006 // the names its callers use
    public int targetRank => definition.targetRank;

    public bool isRanked => definition.IsProgressionActive() && definition.Tournament is { } t && t.GetLocalPlayerScore().Valid;

    /// <summary>
    /// int.MaxValue stands for no rank and sorts behind real ones, so the comparison in
    /// OnRankChanged needs no separate check for an unranked player.
    /// </summary>
    public int currentRank => isRanked ? definition.Tournament!.GetLocalPlayerScore().globalRank : int.MaxValue;
    #pragma warning restore IDE1006

    /// <summary>
    /// Never below the target, so the span in GetPercentComplete cannot be negative: 3 scores
    /// against a target of 10 give 10, as does a missing tournament.
    /// </summary>
    public int MaxRank => !definition.IsProgressionActive() ? int.MaxValue : Math.Max(definition.targetRank, definition.Tournament?.TotalScores ?? 0);

    public bool IsListening => listeningForEvents;

    public override GoalDefinition GetDefinition() => definition;

    public override GoalState GetState() => goalState;

    public override Reward? GetReward() => definition.reward;

    public void SetGoalState(GoalState state)
    {
        goalState = state;
        if (state == GoalState.Active && !listeningForEvents)
        {
            listenedTournament = definition.Tournament;
            if (listenedTournament is null)
            {
                // The goal is already Active here but not listening; since the flag stays false,
                // another SetGoalState(Active) tries the lookup again.
                Log.Error("Ranking goal activated without a live event: " + definition.name);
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
        if (!goalState.IsActive() || !definition.IsProgressionActive()) return;
        if (definition.targetRank >= currentRank) SetGoalState(GoalState.Complete);
    }

    /// <summary>
    /// Places still to climb: with a target of 10, rank 14 gives 4 and rank 8 gives 0. Without a
    /// rank the result is int.MaxValue, so adding to it would overflow.
    /// </summary>
    public int GetProgressValueRemaining()
    {
        if (!isRanked) return int.MaxValue;
        var rank = currentRank;
        return rank <= definition.targetRank ? 0 : rank - definition.targetRank;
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
        SetGoalState(GoalState.Rewarded);
        return definition.reward?.GrantReward();
    }

    /// <summary>
    /// Nothing to clear: progress is the live rank, and the state is left alone. SetPercentComplete
    /// is empty for the same reason.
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
        // Progress runs from the last place up to the target: with a target of 10 and 110 scores,
        // rank 60 gives (110 - 60) / 100 = 0.5. Double arithmetic avoids int overflow in the
        // subtraction. A span of 0 can return 0 because a rank that meets the target has already
        // returned 1.
        var span = (double)MaxRank - definition.targetRank;
        return span <= 0 ? 0f : (float)Math.Clamp((MaxRank - (double)rank) / span, 0d, 1d);
    }

    public override void SetPercentComplete(float percent)
    {
    }

    public override bool ShouldPersistState() => definition.persist && goalState != GoalState.Inactive;

    public override string ToJson() => goalState switch
    {
        GoalState.Rewarded => REWARDED_JSON_MARKER,
        GoalState.Complete => COMPLETE_JSON_MARKER,
        _ => JsonFieldSerializer.Serialize(new RankGoalData { s = goalState }),
    };

    public override void FromJson(string json)
    {
        // Passing through Inactive drops the old subscription, so a saved Active state subscribes
        // afresh to the current tournament; unreadable text leaves the goal inactive.
        SetGoalState(GoalState.Inactive);
        switch (json)
        {
            case COMPLETE_JSON_MARKER:
                SetGoalState(GoalState.Complete);
                return;
            case REWARDED_JSON_MARKER:
                SetGoalState(GoalState.Rewarded);
                return;
        }
        if (TryParse(json, out var data)) SetGoalState(data.s);
    }

    public override void MergeFromJson(string json)
    {
        switch (json)
        {
            case COMPLETE_JSON_MARKER:
                if (!goalState.IsComplete()) SetGoalState(GoalState.Complete);
                return;
            case REWARDED_JSON_MARKER:
                SetGoalState(GoalState.Rewarded);
                return;
        }
        // A merge never takes a completed goal back.
        if (TryParse(json, out var data) && !goalState.IsComplete()) SetGoalState(data.s);
    }

    private bool TryParse(string json, out RankGoalData data)
    {
        try
        {
            data = JsonFieldSerializer.DeserializeRecord<RankGoalData>(json);
            // An undefined state takes the same path as broken JSON: it is logged, and the caller
            // applies nothing from it.
            if (Enum.IsDefined(data.s)) return true;
        }
        catch (JsonFormatException)
        {
        }
        data = new RankGoalData();
        LogUnreadable(json);
        return false;
    }

    public override string GetGoalString() => InsertValuesIntoString(definition.description);

    public override string GetGoalRemainingString()
    {
        if (goalState.IsComplete()) return LocalisationManager.GetLocalisedString("ID_GOAL_COMPLETE");
        // Without a rank, currentRank is int.MaxValue, which would be printed as the player's
        // place; the text stays empty instead.
        return isRanked ? InsertValuesIntoString(definition.currentRankDescription) : "";
    }

    public override string GetGoalStringShort() =>
        goalState.IsComplete() ? LocalisationManager.GetLocalisedString("ID_GOAL_COMPLETE") : InsertValuesIntoString(definition.shortDescription);

    private string InsertValuesIntoString(string id)
    {
        var text = LocalisationManager.GetLocalisedString(id);
        var rank = currentRank;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        text = LocalisationManager.InsertValueStringCustomTag(text, targetRankInsertTag, [LocalisationManager.GetPlaceString(definition.targetRank)]);
        text = LocalisationManager.InsertValueStringCustomTag(text, targetValueInsertTag, [definition.targetRank.ToString(inv)]);
        text = LocalisationManager.InsertValueStringCustomTag(text, currentRankInsertTag, [LocalisationManager.GetPlaceString(rank)]);
        text = LocalisationManager.InsertValueStringCustomTag(text, currentValueInsertTag, [rank.ToString(inv)]);
        return text;
    }
}
