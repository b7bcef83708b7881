
namespace RiziVari.Game.Economy.Store;

/// <summary>A store product as the store reports it.</summary>
public sealed class PurchaseItem
{
    public string purchaseKey = "";
    public string localizedPriceString = "";
}
