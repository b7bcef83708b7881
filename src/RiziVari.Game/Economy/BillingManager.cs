using RiziVari.Game.Core;

namespace RiziVari.Game.Economy;

/// <summary>The store. No product catalogue is attached yet, so no purchase key is known.</summary>
public sealed class BillingManager : SingletonComponent<BillingManager>
{
    public static PurchaseItem? GetItemByPurchaseKey(string purchaseKey) => null;
}
