/*
 * Describes one owned item; ItemId is separate from the item's Key.
 */
namespace RiziVari.Backend.Economy;

public sealed record InventoryItem(string ItemId, string Key, DateTime DateCreated);
