
namespace RiziVari.Backend.Contracts.Economy;

/// <summary>Adds or removes a positive amount.</summary>
public sealed record CurrencyChangeRequest(string Key, int Amount);
