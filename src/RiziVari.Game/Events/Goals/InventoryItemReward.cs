using RiziVari.Game.Economy.Inventory;

namespace RiziVari.Game.Events.Goals;

/// <summary>Adds one inventory item; the backend adds it only when the player owns none, so a repeated grant adds nothing.</summary>
public class InventoryItemReward : Reward
{
    public string itemId = "";

    public override Reward? GrantReward()
    {
        InventoryManager.AddItemOnce(itemId);
        return this;
    }

    public override string? GrantsItem => itemId;
}
