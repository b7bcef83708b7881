
namespace RiziVari.Backend.Contracts.Economy;

/// <summary>The grant: the item added, or the currency's new balance (with every balance).</summary>
public sealed record RedeemStoreReceiptResponse(string ProductId, InventoryItem? Item, CurrencyChangeResponse? Currency);
