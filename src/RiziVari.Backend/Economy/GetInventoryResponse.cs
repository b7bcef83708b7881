namespace RiziVari.Backend;

public sealed record GetInventoryResponse(IReadOnlyList<InventoryItem> Items);
