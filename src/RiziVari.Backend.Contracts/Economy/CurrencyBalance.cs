
namespace RiziVari.Backend.Contracts.Economy;

public sealed record CurrencyBalance(string Key, int Balance);
