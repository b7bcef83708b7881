
namespace RiziVari.Backend.Contracts.Economy;

/// <summary><see cref="Added"/> is false when a unique request found the item already owned; <see cref="Item"/> is then that item.</summary>
public sealed record AddInventoryItemResponse(InventoryItem Item)
{
    public bool Added { get; set; } = true;
}
