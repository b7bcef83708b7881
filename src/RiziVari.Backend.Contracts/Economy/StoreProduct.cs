
namespace RiziVari.Backend.Contracts.Economy;

/// <summary>What a store product grants: one inventory item, or an amount of a currency.</summary>
public sealed record StoreProduct(string ProductId, string? ItemKey, string? CurrencyKey, int Amount);
