
namespace RiziVari.Backend.Contracts.Economy;

public sealed record RedeemStoreReceiptRequest(StoreReceipt Receipt);
