/*
 * Carries the key of an item to add, without validating it.
 */
namespace RiziVari.Backend.Economy;

public sealed record AddInventoryItemRequest(string Key);
