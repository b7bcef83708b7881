
namespace RiziVari.Backend.Contracts.Economy;

public sealed record GetInventoryResponse(IReadOnlyList<InventoryItem> Items);
