using RiziVari.Backend.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Core;
using RiziVari.Backend.Storage;

namespace RiziVari.Backend;

public sealed partial class BackendService
{
    /// <summary>
    /// Grants what a store receipt paid for, once: the signature must hold under the store key of the
    /// settings, and an order already redeemed (by anyone) grants nothing again.
    /// </summary>
    public BackendResult<RedeemStoreReceiptResponse> RedeemStoreReceipt(string? sessionToken, RedeemStoreReceiptRequest request) =>
        Run(sessionToken, true, (db, me) =>
        {
            if (options.StoreReceiptKey is not { Length: >= StoreReceiptSignature.MinKeyBytes } key)
                throw new BackendException(ErrorCodes.ReceiptInvalid, "The backend accepts no store receipts.");
            Validation.RequireLength(request?.Receipt?.Payload, Limits.ReceiptChars, "Receipt");
            var order = StoreReceiptSignature.Verify(key, request?.Receipt)
                ?? throw new BackendException(ErrorCodes.ReceiptInvalid, "The receipt is not the store's.");
            var orderId = Validation.RequireKey(order.OrderId, "OrderId", Limits.IdChars);
            var product = StoreProducts.Find(order.ProductId)
                ?? throw new BackendException(ErrorCodes.ReceiptInvalid, "The receipt names no product of the store.");
            // Of two redeeming the same order at once, the second's insert fails; it runs again and finds the order.
            if (db.Scalar("SELECT 1 FROM store_receipts WHERE order_id = @o", ("@o", orderId)) is not null)
                throw new BackendException(ErrorCodes.ReceiptAlreadyRedeemed, "The receipt was redeemed already.");
            db.Exec("INSERT INTO store_receipts (order_id, player_id, product_id, date_redeemed) VALUES (@o, @me, @p, @t)",
                ("@o", orderId), ("@me", me), ("@p", product.ProductId), ("@t", Ticks.Of(Now)));
            if (product.ItemKey is { } itemKey)
            {
                var item = new InventoryItem(Guid.NewGuid().ToString("D"), itemKey, Now);
                db.Exec("INSERT INTO inventory (item_id, player_id, key, date_created) VALUES (@i, @me, @k, @t)",
                    ("@i", item.ItemId), ("@me", me), ("@k", itemKey), ("@t", Ticks.Of(item.DateCreated)));
                return new RedeemStoreReceiptResponse(product.ProductId, item, null);
            }
            var change = ChangeBalance(db, me, new CurrencyChangeRequest(product.CurrencyKey!, product.Amount), +1);
            return new RedeemStoreReceiptResponse(product.ProductId, null, change);
        });
}
