/*
 * Runs one purchase at a time: StartPurchase checks that the store knows the product, opens the
 * store's sheet and passes the receipt to BillingManager.Redeem behind a loading popup. The static
 * inProgress flag is held from before the sheet opens until the grant, a failure or Buy's last
 * callback releases it.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Platform;

namespace RiziVari.Game.Economy.Store;

/// <summary>One store purchase: the store's sheet, then the backend's grant behind a loading popup, then thanks.</summary>
public static class PurchaseProcess
{
    public const string NotAvailableMessage = "ID_POPUP_MESSAGE_STORE_NOT_AVAILABLE";
    public const string PendingMessage = "ID_POPUP_MESSAGE_PURCHASE_PENDING";
    public const string FailedMessage = "ID_POPUP_MESSAGE_PURCHASE_FAILED";

    private static bool inProgress;

    static PurchaseProcess() => Engine.ResetHooks += () => inProgress = false;

    public static bool InProgress => inProgress;

    public static void StartPurchase(string purchaseKey, Action? onSuccessCallback)
    {
        if (inProgress) return;
        if (BillingManager.GetItemByPurchaseKey(purchaseKey) is null)
        {
            UniversalPopupHelper.ShowErrorPopup(NotAvailableMessage);
            return;
        }
        inProgress = true;
        AppStore.Buy(purchaseKey, receipt =>
        {
            var loading = UniversalPopupHelper.ShowLoadingPopup();
            BillingManager.Redeem(receipt, () =>
            {
                // Released before onSuccessCallback runs, so that callback may start another
                // purchase.
                inProgress = false;
                loading?.Dismiss();
                UniversalPopupHelper.UniversalPopup?.Instantiate().SetHeading("ID_POPUP_HEADING_PURCHASE_SUCCESS")
                    .SetMessage("ID_POPUP_MESSAGE_PURCHASE_SUCCESS").SetButtonOption("ID_OK").Show();
                onSuccessCallback?.Invoke();
            }, error =>
            {
                inProgress = false;
                loading?.Dismiss();
                // After a transport failure or an invalid session Redeem keeps the receipt for the
                // next login, so the player reads "pending"; any other backend error ends the
                // receipt and reads "failed".
                UniversalPopupHelper.ShowErrorPopup(ErrorCodes.IsTransportFailure(error.ErrorCode) || error.ErrorCode == ErrorCodes.InvalidSession
                    ? PendingMessage : FailedMessage);
            });
        }, () => inProgress = false);
    }
}
