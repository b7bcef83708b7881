
namespace RiziVari.Backend.Contracts.Economy;

/// <summary>The order a receipt's payload describes; each order id is redeemed at most once.</summary>
public sealed record StoreOrder(string OrderId, string ProductId, DateTime PurchaseTime);
