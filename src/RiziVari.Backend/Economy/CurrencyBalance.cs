/*
 * Pairs a currency key with a whole-number balance; negatives are not rejected.
 */
namespace RiziVari.Backend.Economy;

public sealed record CurrencyBalance(string Key, int Balance);
