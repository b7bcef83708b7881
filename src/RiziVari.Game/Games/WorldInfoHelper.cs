using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Economy.Store;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Analytics;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Economy.Avatars;
using RiziVari.Game.Economy.Support;
using RiziVari.Game.Economy.AppVersion;

namespace RiziVari.Game.Games;

public static class WorldInfoHelper
{
    public static bool IsUnlocked(WorldInfo world) =>
        world.unlockedByDefault || (!string.IsNullOrEmpty(world.inventoryKey) && InventoryManager.HasItem(world.inventoryKey));

    public static bool IsPremium(WorldInfo world) => !world.unlockedByDefault && !string.IsNullOrEmpty(world.purchaseKey);

    public static bool IsPremiumAndUnlocked(WorldInfo world) =>
        IsPremium(world) && !string.IsNullOrEmpty(world.inventoryKey) && InventoryManager.HasItem(world.inventoryKey);
}
