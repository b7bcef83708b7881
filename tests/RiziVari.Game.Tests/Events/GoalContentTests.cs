using RiziVari.Game.Economy;
using RiziVari.Game.Events;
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
        Assert.Equal(withGoals.Count, GoalManager.GetGoals().Count);
        foreach (var avatar in withGoals)
        {
            Assert.True(avatar.goalDefinition!.ValidAndRegistered, avatar.avatarId);
            Assert.Equal(avatar.avatarId, avatar.goalDefinition.GetGoal()!.GetReward()?.GrantsItem);
        }
        Assert.Contains(catalogue.avatars, a => a.unlockedByDefault);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
    }
}
