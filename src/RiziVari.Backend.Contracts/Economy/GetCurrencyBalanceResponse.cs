
namespace RiziVari.Backend.Contracts.Economy;

public sealed record GetCurrencyBalanceResponse(IReadOnlyList<CurrencyBalance> Balances);
