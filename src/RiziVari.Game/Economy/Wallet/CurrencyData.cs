namespace RiziVari.Game.Economy.Wallet;

/// <summary>The wallet entries, in order of first appearance, one per key.</summary>
[Serializable]
public class CurrencyData
{
    public List<Currency> currencies = new();

    public CurrencyData()
    {
    }

    /// <summary>A new list over the same entries.</summary>
    public CurrencyData(CurrencyData other) => currencies = new List<Currency>(other.currencies);

    public void Clear() => currencies.Clear();
}
