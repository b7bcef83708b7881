
namespace RiziVari.Backend.Contracts.Economy;

public sealed record RemoveInventoryItemRequest(string ItemId);
