
namespace RiziVari.Backend.Contracts.Economy;

public static class CurrencyKeys
{
    public const string Coins = "COINS";
}
