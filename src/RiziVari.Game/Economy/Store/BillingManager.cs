using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Game.Core.Singletons;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;

namespace RiziVari.Game.Economy.Store;

/// <summary>
/// The store as the game sees it: products by purchase key with the store's prices, and the backend's
/// redemption of each receipt. Receipts whose answer was lost are redeemed again after the next login.
/// </summary>
public sealed class BillingManager : SingletonComponent<BillingManager>
{
    protected override void OnEnable() => ChilliConnectManager.onLoggedIn += RedeemPending;

    protected override void OnDisable() => ChilliConnectManager.onLoggedIn -= RedeemPending;

    /// <summary>The store's product for the key, with its price; none while the store does not know it.</summary>
    public static PurchaseItem? GetItemByPurchaseKey(string purchaseKey) =>
        string.IsNullOrEmpty(purchaseKey) || AppStore.GetProduct(purchaseKey) is not { } product ? null
            : new PurchaseItem { purchaseKey = product.ProductId, localizedPriceString = product.LocalizedPriceString };

    private static void RedeemPending()
    {
        foreach (var receipt in AppStore.Pending) Redeem(receipt, null, null);
    }

    /// <summary>
    /// Asks the backend to grant the receipt; applies the grant and runs <paramref name="onGranted"/>. A refusal
    /// ends the receipt; a failure on the way keeps it for the next login and reports it.
    /// </summary>
    internal static void Redeem(StoreReceipt receipt, Action? onGranted, Action<BackendError>? onFailed)
    {
        if (ChilliConnectManager.ChilliConnect is not { } client || !ChilliConnectManager.IsLoggedIn())
        {
            onFailed?.Invoke(new BackendError(ErrorCodes.NoConnection, "Not logged in."));
            return;
        }
        var player = ChilliConnectManager.ChilliConnectId;
        client.Economy.RedeemStoreReceipt(new RedeemStoreReceiptRequest(receipt), (_, response) =>
        {
            AppStore.Finish(receipt);
            ChilliConnectManager.Log("Store: redeemed " + response.ProductId);
            if (player == ChilliConnectManager.ChilliConnectId) Apply(response);
            onGranted?.Invoke();
        }, (_, error) =>
        {
            if (!ErrorCodes.IsTransportFailure(error.ErrorCode) && error.ErrorCode != ErrorCodes.InvalidSession) AppStore.Finish(receipt);
            ChilliConnectManager.LogError("Store: the receipt was not redeemed: " + error.ErrorCode + " " + error.ErrorDescription);
            onFailed?.Invoke(error);
        });
    }

    private static void Apply(RedeemStoreReceiptResponse response)
    {
        if (response.Item is { } item) InventoryManager.AddConfirmedItem(item);
        if (response.Currency is { } currency) CurrencyManager.UpdateCurrencyQuantity(currency.Key, currency.Balance);
    }
}
