namespace RiziVari.Backend;

public sealed record InventoryItem(string ItemId, string Key, DateTime DateCreated);
