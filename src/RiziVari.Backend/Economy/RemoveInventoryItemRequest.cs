/*
 * Selects the inventory item to remove by ItemId, not by Key.
 */
namespace RiziVari.Backend.Economy;

public sealed record RemoveInventoryItemRequest(string ItemId);
