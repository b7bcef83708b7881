/*
 * Posts scores to the daily cup beside three other players and checks how a ranking goal follows
 * the local player's rank. One test builds its own goal with a chosen target, another takes the
 * registered goal through to its unlocked avatar, and the last loads and merges saved states.
 * PostAndWait returns only after the leaderboard has refreshed, so the assertions behind it see
 * the new rank.
 */
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Economy.Store;
using RiziVari.Game.Events.Goals;
using RiziVari.Game.Events.Tournaments;

namespace RiziVari.Game.Tests.Events;

/// <summary>A ranking goal following the live event's leaderboard in the running game.</summary>
public class RankingGoalTests : TournamentTest
{
    /// <summary>
    /// Builds the goal from a fresh definition, so that each test can choose its target rank. The
    /// name is taken from a GoalId member.
    /// </summary>
    private static TournamentRankingGoal Goal(Tournament t, int targetRank) =>
        (TournamentRankingGoal)new TournamentRankingGoalDefinition
        {
            name = nameof(GoalId.AVATAR_DESERT_PYRAMIDS_5_Goal),
            tournamentDefinition = t.definition,
            targetRank = targetRank,
        }.CreateGoal();

    private void PostAndWait(Tournament t, int score)
    {
        t.PostTournamentScore(score, t.TournamentSeed);
        // A valid row alone could still be the one from the previous post, so the score must match
        // too, and the refresh must be over before the rank is read.
        RunUntil(() => t.GetLocalPlayerScore().Valid && t.GetLocalPlayerScore().score == score && !t.RefreshingScores, "the player's row");
    }

    [Fact]
    public void CompletesOnlyWhenTheRankReachesTheTargetAndSavesItsState()
    {
        // Higher scores rank first: against 900, 2000 and 3000, a score of 1000 comes third and
        // 2500 second.
        PostOthers(LeaderboardKeys.DailyCup, 900, 2000, 3000);
        var t = LaunchToMainMenu();
        var goal = Goal(t, 2);
        Assert.False(goal.isRanked);
        // Without a rank there is no distance to the target, so the remaining value is
        // int.MaxValue and the text is empty.
        Assert.Equal(int.MaxValue, goal.GetProgressValueRemaining());
        Assert.Equal("", goal.GetGoalRemainingString());
        goal.Activate();
        Assert.True(goal.IsListening);

        PostAndWait(t, 1000); // third of four
        Assert.Equal(GoalState.Active, goal.GetState());
        Assert.Equal(3, goal.currentRank);
        // Rank 3 with target 2 leaves one place to gain.
        Assert.Equal(1, goal.GetProgressValueRemaining());
        Assert.Equal(0.5f, goal.GetPercentComplete()); // (4 - 3) / (4 - 2)
        Assert.Equal("""{"s":1}""", goal.ToJson());

        PostAndWait(t, 2500); // second
        Assert.Equal(GoalState.Complete, goal.GetState());
        // Reaching the target ends the listening, and the saved form changes from an object with a
        // state number to the bare "c".
        Assert.False(goal.IsListening);
        Assert.Equal("c", goal.ToJson());
    }

    [Fact]
    public void TheShippedDailyCupGoalIsCompletedByPostedScoresAndUnlocksItsAvatar()
    {
        // The target here is third place: 800 is below all three scores and comes fourth, 2500
        // comes second and is more than enough.
        PostOthers(LeaderboardKeys.DailyCup, 900, 2000, 3000);
        var t = LaunchToMainMenu();
        var goal = Assert.IsType<TournamentRankingGoal>(GoalManager.GetGoal(GoalId.AVATAR_HALLOWEEN_9_Goal));
        Assert.Equal(GoalState.Inactive, goal.GetState());
        Assert.Equal("Finish 3rd or better in the Daily Cup", goal.GetGoalString());

        // Owning the world (bought in the store) opens its avatar set, whose goals then run.
        BillingManager.Redeem(Economy.TestStore.Receipt("world_halloween"), null, null);
        RunUntil(() => goal.GetState() == GoalState.Active, "the set's goals activated");

        PostAndWait(t, 800); // fourth of four
        Assert.Equal(GoalState.Active, goal.GetState());
        Assert.Equal("You are 4th today", goal.GetGoalRemainingString());

        PostAndWait(t, 2500); // second
        Assert.Equal(GoalState.Complete, goal.GetState());

        // The next inventory update unlocks the avatar with the goal's reward, once.
        SceneObject.FindFirst<InventoryItemGoalManager>()!.UpdateGoalState();
        RunUntil(() => InventoryManager.HasItem("AVATAR_HALLOWEEN_9"), "the avatar unlocked");
        Assert.Equal(GoalState.Rewarded, goal.GetState());
        // A second grant would still be on its way when HasItem first turns true, so all requests
        // are drained before the quantity is counted.
        DrainRequests();
        Assert.Equal(1, InventoryManager.GetItemQuantity("AVATAR_HALLOWEEN_9"));
    }

    /// <summary>
    /// Unreadable text loads as Inactive and does not throw. The third case shows that a merge can
    /// also take a goal back, from Active to Inactive.
    /// </summary>
    [Theory]
    [InlineData("c", GoalState.Complete, "c", GoalState.Complete)]
    [InlineData("r", GoalState.Rewarded, "r", GoalState.Rewarded)]
    [InlineData("""{"s":1}""", GoalState.Active, """{"s":0}""", GoalState.Inactive)]
    [InlineData("garbage", GoalState.Inactive, "c", GoalState.Complete)]
    public void SavedStatesLoadAndMerge(string saved, GoalState loaded, string merged, GoalState afterMerge)
    {
        var t = LaunchToMainMenu();
        var goal = Goal(t, 3);
        goal.FromJson(saved);
        Assert.Equal(loaded, goal.GetState());
        goal.MergeFromJson(merged);
        Assert.Equal(afterMerge, goal.GetState());
    }
}
