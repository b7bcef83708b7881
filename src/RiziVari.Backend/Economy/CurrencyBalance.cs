namespace RiziVari.Backend;

public sealed record CurrencyBalance(string Key, int Balance);
