namespace RiziVari.Backend;

public static class CurrencyKeys
{
    public const string Coins = "COINS";
}
