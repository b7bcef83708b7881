/*
 * Sets up one avatar that a goal unlocks, for tests of the path from a completed goal to an owned
 * item. Install registers the goal, binds the cloud data and hands the avatar to a manager
 * component.
 */
using RiziVari.Game.Economy.Avatars;
using RiziVari.Game.Events.Goals;
using RiziVari.Game.Events.Statistics;

namespace RiziVari.Game.Tests.Events;

/// <summary>One avatar unlocked by a five-hole goal whose reward is the avatar's own item, in a set opened by a world item.</summary>
internal static class AvatarGoalFixture
{
    public const string AvatarId = "AVATAR_HALLOWEEN_0";
    public const string SetItem = "WORLD_HALLOWEEN";
    public const string SetProduct = "world_halloween";
    /// <summary>
    /// The two lists are matched by position, and "c" loads a goal as complete.
    /// </summary>
    public const string CompleteGoals = """{"ids":[1],"data":["c"]}""";

    public static (AvatarDefinition Avatar, Goal Goal, InventoryItemGoalManager Manager) Install()
    {
        var definition = GoalFixture.StatGoal(GoalId.AVATAR_HALLOWEEN_0_Goal, StatId.HoleComplete, 5, new InventoryItemReward { itemId = AvatarId });
        var goal = GoalFixture.Register(definition);
        GoalManager.BindCloudData();
        // The avatar holds the same definition object the goal was made from, which ties the two
        // together.
        var avatar = new AvatarDefinition { name = AvatarId, goalDefinition = definition };
        var manager = new SceneObject("Goals").AddComponent<InventoryItemGoalManager>();
        manager.unloackableAvatars = [new UnlockableAvatarSet { itemId = SetItem, avatars = new AvatarDefinitions { avatars = [avatar] } }];
        return (avatar, goal, manager);
    }
}
