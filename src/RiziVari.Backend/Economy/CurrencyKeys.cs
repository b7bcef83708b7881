/*
 * Holds currency key text; as a const, it is compiled into callers.
 */
namespace RiziVari.Backend.Economy;

public static class CurrencyKeys
{
    public const string Coins = "COINS";
}
