namespace RiziVari.Backend;

public sealed record AddInventoryItemRequest(string Key);
