
namespace RiziVari.Backend.Contracts.Economy;

public sealed record InventoryItem(string ItemId, string Key, DateTime DateCreated);
