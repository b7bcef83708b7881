/*
 * Carries currency, inventory and receipt calls to BackendClient.Send, and holds no balance or
 * item list of its own. Requests run in call order on one worker, so a balance read queued after a
 * change is answered after it. Figures shown to the player have to come from the responses.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;
namespace RiziVari.Game.Online.Client;

/// <summary>The backend's currency balances and the inventory.</summary>
public sealed class EconomyClient
{
    private readonly BackendClient client;

    internal EconomyClient(BackendClient client) => this.client = client;

    public void GetCurrencyBalance(GetCurrencyBalanceRequest request, Action<GetCurrencyBalanceRequest, GetCurrencyBalanceResponse>? onSuccess, Action<GetCurrencyBalanceRequest, BackendError>? onError) =>
        client.Send(BackendOperations.GetCurrencyBalance, request, onSuccess, onError);

    /// <summary>
    /// Shares its request and response types with RemoveCurrencyBalance; only the operation passed
    /// to Send sets them apart, so a mix-up of the two would still compile.
    /// </summary>
    public void AddCurrencyBalance(CurrencyChangeRequest request, Action<CurrencyChangeRequest, CurrencyChangeResponse>? onSuccess, Action<CurrencyChangeRequest, BackendError>? onError) =>
        client.Send(BackendOperations.AddCurrencyBalance, request, onSuccess, onError);

    public void RemoveCurrencyBalance(CurrencyChangeRequest request, Action<CurrencyChangeRequest, CurrencyChangeResponse>? onSuccess, Action<CurrencyChangeRequest, BackendError>? onError) =>
        client.Send(BackendOperations.RemoveCurrencyBalance, request, onSuccess, onError);

    public void GetInventory(GetInventoryRequest request, Action<GetInventoryRequest, GetInventoryResponse>? onSuccess, Action<GetInventoryRequest, BackendError>? onError) =>
        client.Send(BackendOperations.GetInventory, request, onSuccess, onError);

    public void AddInventoryItem(AddInventoryItemRequest request, Action<AddInventoryItemRequest, AddInventoryItemResponse>? onSuccess, Action<AddInventoryItemRequest, BackendError>? onError) =>
        client.Send(BackendOperations.AddInventoryItem, request, onSuccess, onError);

    /// <summary>
    /// Success brings only Empty; a caller that needs the inventory as it now stands has to ask
    /// with GetInventory.
    /// </summary>
    public void RemoveInventoryItem(RemoveInventoryItemRequest request, Action<RemoveInventoryItemRequest, Empty>? onSuccess, Action<RemoveInventoryItemRequest, BackendError>? onError) =>
        client.Send(BackendOperations.RemoveInventoryItem, request, onSuccess, onError);

    /// <summary>
    /// A time-out over HTTP does not show whether the receipt was redeemed, so the error action
    /// should not treat it as a refusal.
    /// </summary>
    public void RedeemStoreReceipt(RedeemStoreReceiptRequest request, Action<RedeemStoreReceiptRequest, RedeemStoreReceiptResponse>? onSuccess, Action<RedeemStoreReceiptRequest, BackendError>? onError) =>
        client.Send(BackendOperations.RedeemStoreReceipt, request, onSuccess, onError);
}
