
namespace RiziVari.Backend.Contracts.Economy;

/// <summary>The changed balance, and every balance of the player after the change.</summary>
public sealed record CurrencyChangeResponse(string Key, int Balance, IReadOnlyList<CurrencyBalance> Balances);
