
/*
 * Pairs an item key with its owned count; a parameterless construction leaves no key and zero.
 */
namespace RiziVari.Game.Economy.Inventory;

[Serializable]
public class InventoryItem
{
    public string itemKey = "";
    public int quantity;

    public InventoryItem()
    {
    }

    public InventoryItem(string itemKey, int quantity)
    {
        this.itemKey = itemKey;
        this.quantity = quantity;
    }
}
