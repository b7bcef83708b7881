namespace RiziVari.Game.Economy.Inventory;

/// <summary>The owned items, in order of first appearance, one entry per key.</summary>
[Serializable]
public class InventoryData
{
    public List<InventoryItem> items = new();

    public InventoryData()
    {
    }

    public InventoryData(InventoryData other)
    {
        foreach (var item in other.items) items.Add(new InventoryItem(item.itemKey, item.quantity));
    }

    public void Clear() => items.Clear();
}
