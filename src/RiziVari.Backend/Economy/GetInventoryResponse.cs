/*
 * Wraps inventory items in a list whose order is set elsewhere.
 */
namespace RiziVari.Backend.Economy;

public sealed record GetInventoryResponse(IReadOnlyList<InventoryItem> Items);
