/*
 * Answers whether a world is unlocked or premium from its default flag, its two keys and the
 * player's inventory, asked again on each call.
 */
using RiziVari.Game.Economy.Inventory;

namespace RiziVari.Game.Games;

public static class WorldInfoHelper
{
    public static bool IsUnlocked(WorldInfo world) =>
        world.unlockedByDefault || (!string.IsNullOrEmpty(world.inventoryKey) && InventoryManager.HasItem(world.inventoryKey));

    public static bool IsPremium(WorldInfo world) => !world.unlockedByDefault && !string.IsNullOrEmpty(world.purchaseKey);

    public static bool IsPremiumAndUnlocked(WorldInfo world) =>
        IsPremium(world) && !string.IsNullOrEmpty(world.inventoryKey) && InventoryManager.HasItem(world.inventoryKey);
}
