namespace RiziVari.Backend;

public sealed record GetCurrencyBalanceResponse(IReadOnlyList<CurrencyBalance> Balances);
