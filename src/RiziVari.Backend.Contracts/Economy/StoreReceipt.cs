
namespace RiziVari.Backend.Contracts.Economy;

/// <summary>What the store hands over for a purchase: its order as JSON text, and the store's signature of that text.</summary>
public sealed record StoreReceipt(string Payload, string Signature);
