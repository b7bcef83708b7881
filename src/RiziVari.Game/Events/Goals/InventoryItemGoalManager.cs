using RiziVari.Game.Economy.Avatars;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Events.Goals;

/// <summary>
/// Ties goals to avatars: a set's goals run while its item is owned, and a complete goal unlocks its avatar.
/// Unlocking pays the goal's reward once: the goal is marked rewarded first and every item is asked for as a
/// one-off grant, so a repeat after a crash, a later update or another device adds nothing.
/// </summary>
public class InventoryItemGoalManager : Behaviour
{
    public UnlockableAvatarSet[] unloackableAvatars = [];

    protected override void Awake()
    {
        InventoryManager.onInvetoryUpdated += UpdateGoalState;
        ChilliConnectPlayerDataManager.onChilliPlayerDataLoaded += UpdateGoalState;
    }

    protected override void OnDestroy()
    {
        InventoryManager.onInvetoryUpdated -= UpdateGoalState;
        ChilliConnectPlayerDataManager.onChilliPlayerDataLoaded -= UpdateGoalState;
    }

    public void UpdateGoalState()
    {
        if (!InventoryManager.IsInitialised || !ChilliConnectPlayerDataManager.IsInitialised) return;
        foreach (var set in unloackableAvatars)
        {
            if (set?.avatars is not { } avatars) continue;
            if (InventoryManager.HasItem(set.itemId)) ActivateAvatarGoals(avatars);
            else DeactivateAvatarGoals(avatars);
        }
    }

    public static void ActivateAvatarGoals(AvatarDefinitions avatars)
    {
        for (var i = 0; i < avatars.Count; i++)
            if (avatars.GetAvatar(i) is { } avatar) ActivateAvatarGoals(avatar);
    }

    public static void DeactivateAvatarGoals(AvatarDefinitions avatars)
    {
        for (var i = 0; i < avatars.Count; i++)
            if (avatars.GetAvatar(i) is { } avatar) DeactivateAvatarGoals(avatar);
    }

    public static void ActivateAvatarGoals(AvatarDefinition avatar)
    {
        if (avatar.goalDefinition is not { ValidAndRegistered: true } definition) return;
        var goal = definition.GetGoal()!;
        var state = goal.GetState();
        // A goal left complete with its avatar owned (a crash after the item, before the state was written)
        // is still marked rewarded; its grants find the items owned and add nothing.
        if (state == GoalState.Complete) UnlockAvatar(avatar, goal);
        else if (avatar.IsAvatarUnlocked()) return;
        else if (state.IsComplete()) UnlockAvatar(avatar, goal);
        else if (state.IsInactive()) goal.Activate();
    }

    public static void DeactivateAvatarGoals(AvatarDefinition avatar)
    {
        if (avatar.goalDefinition is not { ValidAndRegistered: true } definition) return;
        var goal = definition.GetGoal()!;
        if (!goal.GetState().IsActive()) return;
        goal.Reset();
        goal.Deactivate();
    }

    /// <summary>
    /// A complete goal is rewarded (its state saved as rewarded at the next sync) and its avatar's item asked
    /// for; a goal already rewarded only has its items asked for again, which the backend grants at most once.
    /// </summary>
    public static void UnlockAvatar(AvatarDefinition avatar, Goal goal)
    {
        var reward = goal.GetReward();
        if (goal.GetState() == GoalState.Complete) goal.GrantReward();
        else if (reward?.GrantsItem is { Length: > 0 } rewardItem) InventoryManager.AddItemOnce(rewardItem);
        if (reward?.GrantsItem != avatar.avatarId) InventoryManager.AddItemOnce(avatar.avatarId);
        ChilliConnectPlayerDataManager.SyncDataWithCloud();
    }
}
