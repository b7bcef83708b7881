using RiziVari.Backend.Contracts.Economy;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Economy.Inventory;

/// <summary>
/// The owned items of the signed-in player, counted per key. The backend owns them: the counts change
/// only after it confirms, and every confirmed change is written to the player's inventory file, which
/// a start without a connection reads.
/// </summary>
public static class InventoryManager
{
    public const string fileName = "inventory.json";
    public const string RemoveAdsItemKey = "REMOVE_ADS";

    public static InventoryData inventory = new();
    public static bool IsInitialised { get; set; }

    public static event Action? onInvetoryUpdated;

    /// <summary>The player whose items these are; the file is written under this id.</summary>
    private static string ownerId = "";

    /// <summary>The backend's ids of the owned items, per key: a removal names one of them. Not stored.</summary>
    private static readonly Dictionary<string, List<string>> itemIds = new(StringComparer.Ordinal);

    /// <summary>Bumped on every reset and load; answers to earlier requests are dropped.</summary>
    private static int generation;

    static InventoryManager() => Engine.ResetHooks += () =>
    {
        inventory = new InventoryData();
        IsInitialised = false;
        onInvetoryUpdated = null;
        ownerId = "";
        itemIds.Clear();
        pendingUniqueAdds.Clear();
        generation++;
    };

    private static InventoryItem? Find(string itemKey)
    {
        foreach (var item in inventory.items)
            if (string.Equals(item.itemKey, itemKey, StringComparison.Ordinal)) return item;
        return null;
    }

    public static int GetItemQuantity(string itemKey) => Find(itemKey)?.quantity ?? 0;

    public static bool HasItem(string itemKey) => GetItemQuantity(itemKey) > 0;

    public static bool HasRemoveAds() => GetItemQuantity(RemoveAdsItemKey) > 0;

    public static void AddItemLocal(string itemKey, int quantity)
    {
        var item = Find(itemKey);
        if (item is null) inventory.items.Add(new InventoryItem(itemKey, quantity));
        else item.quantity += quantity;
        FireOnInventoryUpdated();
    }

    /// <summary>Takes the count down, never below 0; the entry stays.</summary>
    public static void RemoveItemLocal(string itemKey, int quantity)
    {
        var item = Find(itemKey);
        if (item is null)
        {
            ChilliConnectManager.LogError("Inventory: No item to consume! " + itemKey);
            return;
        }
        if (item.quantity < quantity)
            ChilliConnectManager.LogError($"Inventory: Not enough item ({itemKey}) quantity ({item.quantity}) to consume! quantity: {quantity}");
        item.quantity = Math.Max(item.quantity - quantity, 0);
        FireOnInventoryUpdated();
    }

    /// <summary>Asks the backend for one item of the key; the count changes when it confirms.</summary>
    public static void AddItem(string itemKey)
    {
        var mine = generation;
        if (ChilliConnectManager.ChilliConnect is not { } client)
        {
            ChilliConnectManager.LogError("Inventory: Error adding item: not connected to the backend");
            return;
        }
        client.Economy.AddInventoryItem(new AddInventoryItemRequest(itemKey), (_, response) =>
        {
            if (mine != generation) return;
            IdsOf(itemKey).Add(response.Item.ItemId);
            AddItemLocal(itemKey, 1);
            SaveToDisk();
        }, (_, error) =>
        {
            if (mine != generation) return;
            ChilliConnectManager.LogError("Inventory: Error adding item: " + error.ErrorDescription);
        });
    }

    /// <summary>An item the backend granted on its own decision (a redeemed store receipt).</summary>
    internal static void AddConfirmedItem(RiziVari.Backend.Contracts.Economy.InventoryItem item)
    {
        if (IdsOf(item.Key).Contains(item.ItemId)) return;
        IdsOf(item.Key).Add(item.ItemId);
        AddItemLocal(item.Key, 1);
        SaveToDisk();
    }

    /// <summary>Keys of one-off grants sent and not yet answered in this run.</summary>
    private static readonly HashSet<string> pendingUniqueAdds = new(StringComparer.Ordinal);

    /// <summary>
    /// A one-off grant (a goal's reward, an unlocked avatar): the backend adds the item only when the player
    /// owns none, in one transaction, so a grant repeated after a crash or from a second device adds nothing.
    /// </summary>
    public static void AddItemOnce(string itemKey)
    {
        if (HasItem(itemKey) || !pendingUniqueAdds.Add(itemKey)) return;
        var mine = generation;
        if (ChilliConnectManager.ChilliConnect is not { } client)
        {
            pendingUniqueAdds.Remove(itemKey);
            ChilliConnectManager.LogError("Inventory: Error adding item: not connected to the backend");
            return;
        }
        client.Economy.AddInventoryItem(new AddInventoryItemRequest(itemKey) { Unique = true }, (_, response) =>
        {
            pendingUniqueAdds.Remove(itemKey);
            if (mine != generation || HasItem(itemKey)) return;
            IdsOf(itemKey).Add(response.Item.ItemId);
            AddItemLocal(itemKey, 1);
            SaveToDisk();
        }, (_, error) =>
        {
            pendingUniqueAdds.Remove(itemKey);
            if (mine != generation) return;
            ChilliConnectManager.LogError("Inventory: Error adding item: " + error.ErrorDescription);
        });
    }

    /// <summary>Asks the backend to remove one owned item of the key (the one it listed first).</summary>
    public static void RemoveItem(string itemKey)
    {
        var mine = generation;
        var ids = IdsOf(itemKey);
        if (ids.Count == 0 || ChilliConnectManager.ChilliConnect is not { } client)
        {
            ChilliConnectManager.LogError("Inventory: Error removing item: none of " + itemKey + " is known to the backend");
            return;
        }
        var itemId = ids[0];
        client.Economy.RemoveInventoryItem(new RemoveInventoryItemRequest(itemId), (_, _) =>
        {
            if (mine != generation) return;
            IdsOf(itemKey).Remove(itemId);
            RemoveItemLocal(itemKey, 1);
            SaveToDisk();
        }, (_, error) =>
        {
            if (mine != generation) return;
            ChilliConnectManager.LogError("Inventory: Error removing item: " + error.ErrorDescription);
        });
    }

    /// <summary>The login's load: every backend item counts 1 under its key.</summary>
    public static void Initialise(Action? onInitialised, Action? onFailed)
    {
        IsInitialised = false;
        var mine = ++generation;
        if (ChilliConnectManager.ChilliConnect is not { } client)
        {
            ChilliConnectManager.LogError("ChilliConnectManager: Failed to get inventory: not connected to the backend");
            onFailed?.Invoke();
            return;
        }
        client.Economy.GetInventory(new GetInventoryRequest(), (_, response) =>
        {
            if (mine != generation) return;
            var status = ChilliConnectManager.GetStatus();
            if (status != ChilliConnectLoginStatus.RetreivingData)
            {
                ChilliConnectManager.LogError($"ChilliConnectManager: unexpected state: {status} expected: {ChilliConnectLoginStatus.RetreivingData}");
                onFailed?.Invoke();
                return;
            }
            ClearLocal();
            itemIds.Clear();
            foreach (var item in response.Items)
            {
                IdsOf(item.Key).Add(item.ItemId);
                AddItemLocal(item.Key, 1);
            }
            ownerId = ChilliConnectManager.ChilliConnectId;
            IsInitialised = true;
            SaveToDisk();
            onInitialised?.Invoke();
        }, (_, error) =>
        {
            if (mine != generation) return;
            ChilliConnectManager.LogError("ChilliConnectManager: Failed to get inventory: " + error.ErrorDescription);
            onFailed?.Invoke();
        });
    }

    public static void ClearInternal() => (inventory ??= new InventoryData()).Clear();

    public static void ClearLocal()
    {
        ClearInternal();
        FireOnInventoryUpdated();
    }

    /// <summary>At logout: no items, and answers still to come are dropped. The file stays.</summary>
    public static void Reset()
    {
        IsInitialised = false;
        ownerId = "";
        itemIds.Clear();
        generation++;
        ClearLocal();
    }

    public static void FireOnInventoryUpdated() => onInvetoryUpdated?.Invoke();

    /// <summary>Writes the counts to their player's file (the signed-in player's after a load from disk).</summary>
    public static void SaveToDisk()
    {
        var owner = ownerId.Length > 0 ? ownerId : LocalPlayer.GetPlayerId();
        if (owner.Length == 0) return;
        SaveFileSystem.SaveFile(SaveFileSystem.GetPlayerSpecificFileName(owner, fileName), JsonFieldSerializer.Serialize(inventory));
    }

    /// <summary>Clears the inventory, reads the file (an unreadable one is kept aside and logged), raises the event.</summary>
    public static void LoadFromDisk()
    {
        generation++;
        itemIds.Clear();
        ClearInternal();
        inventory = new InventoryData();
        ownerId = LocalPlayer.GetPlayerId();
        switch (SaveFileSystem.TryReadJson<InventoryData>(SaveFileSystem.GetPlayerSpecificFileName(ownerId, fileName), out var data))
        {
            case ReadResult.Read:
                inventory = data!;
                inventory.items ??= new();
                inventory.items.RemoveAll(i => i is null);
                break;
            case ReadResult.Unreadable:
                ChilliConnectManager.LogError("Could not read the inventory file; it was kept aside");
                break;
        }
        FireOnInventoryUpdated();
    }

    private static List<string> IdsOf(string itemKey)
    {
        if (!itemIds.TryGetValue(itemKey, out var ids)) itemIds[itemKey] = ids = new List<string>();
        return ids;
    }
}
