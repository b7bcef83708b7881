/*
 * Redeems signed store receipts against a host whose key comes from its settings. Player A redeems
 * a valid receipt, then player B tries three ways to get goods without one: replaying A's receipt,
 * signing with another key, and adding the item directly. The answers are collected first and
 * checked after, ending with B's inventory and balance. A second test checks that an unusable key
 * stops the host at its start.
 */
using System.Security.Cryptography;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;

namespace RiziVari.Backend.Tests.Host;

/// <summary>Store receipts over HTTP: the host takes its store key from the settings.</summary>
[TestKind(TestKind.ProcessAndHttp)]
public sealed class StoreOverHttpTests
{
    [StorageFact]
    public void TheHostRedeemsAReceiptSignedWithTheKeyOfItsSettingsOnce()
    {
        // A new random key per run, shared with the host as Base64, so Sign here and the check in
        // the host use the same bytes.
        var key = RandomNumberGenerator.GetBytes(32);
        using var host = RunningHost.Start("--Backend:StoreReceiptKey=" + Convert.ToBase64String(key));
        var a = host.NewPlayer();
        var b = host.NewPlayer();
        // The order's product is "remove_ads", while the inventory item it grants has the key
        // "REMOVE_ADS".
        var receipt = StoreReceiptSignature.Sign(key, new StoreOrder(Guid.NewGuid().ToString("D"), "remove_ads", DateTime.UtcNow));
        var body = RunningHost.Json(new RedeemStoreReceiptRequest(receipt));

        var first = host.Call<RedeemStoreReceiptResponse>("RedeemStoreReceipt", body, a.Token);
        // Sent by the other player on purpose: a receipt is used up for everyone, not just for the
        // player who redeemed it.
        var replayed = host.Call<RedeemStoreReceiptResponse>("RedeemStoreReceipt", body, b.Token);
        // Well formed but signed with a different random key, so the signature is what gets it
        // refused.
        var forged = host.Call<RedeemStoreReceiptResponse>("RedeemStoreReceipt",
            RunningHost.Json(new RedeemStoreReceiptRequest(StoreReceiptSignature.Sign(RandomNumberGenerator.GetBytes(32),
                new StoreOrder("x", "coins_5000", DateTime.UtcNow)))), b.Token);
        var selfGranted = host.Call<AddInventoryItemResponse>("AddInventoryItem", RunningHost.Json(new AddInventoryItemRequest("REMOVE_ADS")), b.Token);

        Assert.Equal((200, "REMOVE_ADS"), (first.Status, first.Body!.Item!.Key));
        Assert.Equal((409, ErrorCodes.ReceiptAlreadyRedeemed), (replayed.Status, replayed.Error!.ErrorCode));
        Assert.Equal((403, ErrorCodes.ReceiptInvalid), (forged.Status, forged.Error!.ErrorCode));
        Assert.Equal((403, ErrorCodes.ItemSoldInStoreOnly), (selfGranted.Status, selfGranted.Error!.ErrorCode));
        // A refusal must also leave nothing behind: after three of them B still has no items and a
        // balance of 0.
        Assert.Empty(host.Call<GetInventoryResponse>("GetInventory", "{}", b.Token).Body!.Items);
        Assert.Equal(0, host.Call<GetCurrencyBalanceResponse>("GetCurrencyBalance", "{}", b.Token).Body!.Balances.Single().Balance);
    }

    /// <summary>
    /// The exception must come from Start. Dispose runs only if the host starts after all, so that
    /// a failing test leaves no host running.
    /// </summary>
    [StorageTheory]
    [InlineData("not base64!")]
    [InlineData("c2hvcnQ=")]
    public void AStoreKeySettingThatIsNoKeyStopsTheHostFromStarting(string setting) =>
        Assert.Throws<InvalidOperationException>(() => RunningHost.Start("--Backend:StoreReceiptKey=" + setting).Dispose());
}
