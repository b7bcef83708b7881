namespace RiziVari.Backend;

public sealed record RemoveInventoryItemRequest(string ItemId);
