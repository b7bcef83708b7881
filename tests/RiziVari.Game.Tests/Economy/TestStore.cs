using System.Security.Cryptography;
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Economy;

namespace RiziVari.Game.Tests.Economy;

/// <summary>A store key for test backends, and purchases redeemed on them as the store would sign them.</summary>
public static class TestStore
{
    public static readonly byte[] Key = RandomNumberGenerator.GetBytes(32);

    public static StoreReceipt Receipt(string productId) =>
        StoreReceiptSignature.Sign(Key, new StoreOrder(Guid.NewGuid().ToString("D"), productId, DateTime.UtcNow));

    /// <summary>Buys the product for the session's player straight on the backend.</summary>
    public static RedeemStoreReceiptResponse Buy(BackendService service, string token, string productId) =>
        service.RedeemStoreReceipt(token, new RedeemStoreReceiptRequest(Receipt(productId))).Value;
}
