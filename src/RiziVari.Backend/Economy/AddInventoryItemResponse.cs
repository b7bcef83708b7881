/*
 * Returns an added inventory item, with its id and creation time.
 */
namespace RiziVari.Backend.Economy;

public sealed record AddInventoryItemResponse(InventoryItem Item);
