/*
 * Loads the shipped goal and avatar assets and checks that they fit together, so a mistake in the
 * content fails here and not in play. One test walks the whole avatar catalogue; the other plays
 * the desert collection goal from its first task to its reward. Both install the content and
 * initialise GoalManager before they read a goal.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Economy.Avatars;
using RiziVari.Game.Events.Goals;
using RiziVari.Game.Events.Statistics;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Events;

/// <summary>The shipped goal and avatar assets: every goal registers, and every avatar with a goal is unlocked by its reward.</summary>
public class GoalContentTests : GameTest
{
    [Fact]
    public void EveryShippedGoalRegistersAndRewardsTheAvatarItUnlocks()
    {
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(GoalManager).Assembly);
        ContentDatabase.Clear();

        GoalManager.Initialise();
        var catalogue = ContentDatabase.LoadAsset<AvatarDefinitions>("AvatarCatalogue");

        var withGoals = catalogue.avatars.Where(a => a.goalDefinition is not null).ToList();
        Assert.NotEmpty(withGoals);
        // The counts match when each goal belongs to one avatar. A goal without an avatar, or one
        // goal shared by two avatars, upsets them.
        Assert.Equal(withGoals.Count, GoalManager.GetGoals().Count);
        foreach (var avatar in withGoals)
        {
            Assert.True(avatar.goalDefinition!.ValidAndRegistered, avatar.avatarId);
            // Completing the goal grants this item, so a different id would leave the avatar
            // locked after its goal is done.
            Assert.Equal(avatar.avatarId, avatar.goalDefinition.GetGoal()!.GetReward()?.GrantsItem);
        }
        Assert.Contains(catalogue.avatars, a => a.unlockedByDefault);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheDesertCollectionGoalNeedsOneOfEachOfItsTasksOnADesertHoleAndRewardsItsAvatar()
    {
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(GoalManager).Assembly);
        ContentDatabase.Clear();
        // Strings are loaded because the progress texts below are compared in English.
        LocalisationManager.LoadStrings(LocalisationTable.Load("global"));
        LocalisationManager.ChangeLanguage(LocalisationTable.Load("en"));
        GoalManager.Initialise();
        RiziVari.Game.Tests.Games.WorldsFixture.Install();
        var avatar = ContentDatabase.LoadAsset<AvatarDefinitions>("AvatarSetDesertPyramids").avatars.Single(a => a.goalDefinition is CollectionGoalDefinition);
        var goal = (CollectionGoal)avatar.goalDefinition!.GetGoal()!;
        goal.Activate();

        GoalFixture.TakingTurnOn("Halloween_1");
        // All four tasks are done on a Halloween hole first, and the goal's filter must ignore
        // them.
        foreach (var stat in new[] { StatId.HoleComplete, StatId.BallRestInSand, StatId.PowerupActivated, StatId.AllCoinsCollected })
            StatTracker.Increment(stat, false);
        Assert.Equal(0, goal.GetProgressValue());

        GoalFixture.TakingTurnOn("DesertPyramids_3");
        // The same task twice counts once, so with the completed hole the progress is 2 of 4 and
        // not 3.
        StatTracker.Increment(StatId.BallRestInSand, false);
        StatTracker.Increment(StatId.BallRestInSand, false);
        StatTracker.Increment(StatId.HoleComplete, false);
        Assert.Equal((2, GoalState.Active), (goal.GetProgressValue(), goal.GetState()));
        Assert.Equal("2 / 4", goal.GetGoalStringShort());
        Assert.Equal("2 tasks to go", goal.GetGoalRemainingString());
        StatTracker.Increment(StatId.PowerupActivated, false);
        StatTracker.Increment(StatId.AllCoinsCollected, false);
        Assert.Equal(GoalState.Complete, goal.GetState());
        Assert.Equal(avatar.avatarId, goal.GetReward()?.GrantsItem);
        // The turn state is static, so it is cleared for whatever runs next.
        GoalFixture.TakingTurnOn("");
    }
}
