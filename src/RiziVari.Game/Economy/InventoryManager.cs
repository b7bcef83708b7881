/*
 * Answers what the player owns from one static inventory, which lookups scan by key. Initialise
 * fills it from the backend, LoadFromDisk from the player's file, and Reset empties it. Each
 * assigns a new InventoryData instead of editing the current one, so a reference taken earlier
 * goes stale, and each raises the event after the swap. Only SaveToDisk writes the file.
 */
using RiziVari.Backend.Economy;
using RiziVari.Game.Core;
using RiziVari.Game.Online;
using RiziVari.Runtime;
using RiziVari.Runtime.Serialization;

namespace RiziVari.Game.Economy;

/// <summary>The owned items of the signed-in player. All state is static.</summary>
public static class InventoryManager
{
    public const string fileName = "inventory.json";
    public const string RemoveAdsItemKey = "REMOVE_ADS";

    public static InventoryData inventory = new();
    public static bool IsInitialised { get; set; }

    public static event Action? onInvetoryUpdated;

    /// <summary>
    /// Drops the subscribers without raising the event, whereas Reset keeps them and notifies them.
    /// </summary>
    static InventoryManager() => Engine.ResetHooks += () =>
    {
        inventory = new InventoryData();
        IsInitialised = false;
        onInvetoryUpdated = null;
    };

    /// <summary>
    /// The first entry with exactly this key decides; a missing key gives 0, so HasItem treats it
    /// like an entry counted down to 0.
    /// </summary>
    public static int GetItemQuantity(string itemKey)
    {
        foreach (var item in inventory.items)
            if (string.Equals(item.itemKey, itemKey, StringComparison.Ordinal)) return item.quantity;
        return 0;
    }

    public static bool HasItem(string itemKey) => GetItemQuantity(itemKey) > 0;

    public static bool HasRemoveAds() => HasItem(RemoveAdsItemKey);

    public static void SaveToDisk() =>
        SaveFileSystem.SaveFile(SaveFileSystem.GetPlayerSpecificFileName(fileName), JsonFieldSerializer.Serialize(inventory));

    /// <summary>Clears the inventory, reads the file (an unreadable one is kept aside), raises the event.</summary>
    public static void LoadFromDisk()
    {
        // Emptied before the read, so a missing or unreadable file leaves no items; IsInitialised
        // is not touched.
        inventory = new InventoryData();
        if (SaveFileSystem.TryReadJson<InventoryData>(SaveFileSystem.GetPlayerSpecificFileName(fileName), out var data) == ReadResult.Read)
            inventory = data!;
        onInvetoryUpdated?.Invoke();
    }

    /// <summary>The login-time load: the backend's items replace the inventory; answers once, success or failure.</summary>
    public static void Initialise(Action? onSuccess, Action? onFailed)
    {
        var client = ChilliConnectManager.ChilliConnect;
        if (client is null)
        {
            onFailed?.Invoke();
            return;
        }
        client.Economy.GetInventory(new GetInventoryRequest(),
            (_, response) =>
            {
                // Filled aside, so a failed request leaves the current inventory in place. Backend
                // items A, B, A become A with 2 and B with 1.
                var loaded = new InventoryData();
                foreach (var item in response.Items)
                {
                    var entry = loaded.items.Find(i => i.itemKey == item.Key);
                    if (entry is null) loaded.items.Add(new InventoryItem(item.Key, 1));
                    else entry.quantity++;
                }
                inventory = loaded;
                IsInitialised = true;
                // Listeners run before onSuccess and already see the new items and the raised
                // flag.
                onInvetoryUpdated?.Invoke();
                onSuccess?.Invoke();
            },
            (_, error) =>
            {
                ChilliConnectManager.LogError("Error loading the inventory: " + error.ErrorDescription);
                onFailed?.Invoke();
            });
    }

    /// <summary>At logout: nothing is owned until the next player's inventory loads.</summary>
    public static void Reset()
    {
        inventory = new InventoryData();
        IsInitialised = false;
        onInvetoryUpdated?.Invoke();
    }
}
