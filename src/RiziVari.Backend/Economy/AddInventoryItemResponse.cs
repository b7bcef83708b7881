namespace RiziVari.Backend;

public sealed record AddInventoryItemResponse(InventoryItem Item);
