/*
 * Wraps a store receipt for redeeming, with no checks made here.
 */
namespace RiziVari.Backend.Economy;

public sealed record RedeemStoreReceiptRequest(StoreReceipt Receipt);
