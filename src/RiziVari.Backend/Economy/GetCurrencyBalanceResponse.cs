/*
 * Wraps currency balances as a list, one key and amount per entry.
 */
namespace RiziVari.Backend.Economy;

public sealed record GetCurrencyBalanceResponse(IReadOnlyList<CurrencyBalance> Balances);
