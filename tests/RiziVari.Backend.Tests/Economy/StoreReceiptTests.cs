/*
 * Signs receipts with the same key the service is given and checks what redeeming them does to a
 * player's items and coins. Receipt makes a signed order, a test redeems it as it is or altered,
 * and Items and Coins read back what the player holds. The tests also cover a service without a
 * key and attempts to add store items without a receipt.
 */
using System.Security.Cryptography;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Core;

namespace RiziVari.Backend.Tests.Economy;

/// <summary>The backend grants what a store receipt paid for, once, and only for receipts the store signed.</summary>
public class StoreReceiptTests : BackendTest
{
    /// <summary>
    /// Random for each run, and static because Forgeries is static and must sign with the very key
    /// that Options hands to the service.
    /// </summary>
    private static readonly byte[] StoreKey = RandomNumberGenerator.GetBytes(32);

    protected override BackendOptions Options => base.Options with { StoreReceiptKey = StoreKey };

    /// <summary>
    /// Without an orderId each receipt gets a new one, so two receipts for one product are separate
    /// orders.
    /// </summary>
    private StoreReceipt Receipt(string productId, string? orderId = null, byte[]? key = null) =>
        StoreReceiptSignature.Sign(key ?? StoreKey, new StoreOrder(orderId ?? Guid.NewGuid().ToString("D"), productId, Start));

    private List<string> Items(Player p) => Service.GetInventory(p.Token).Value.Items.Select(i => i.Key).ToList();

    private int Coins(Player p) => Service.GetCurrencyBalance(p.Token).Value.Balances.Single(b => b.Key == "COINS").Balance;

    [StorageFact]
    public void AReceiptGrantsItsItemOrCoinsOnceAndAReplayGrantsNothingToAnyone()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var world = Receipt("world_desertpyramids");
        var coins = Receipt("coins_1500");

        var granted = Service.RedeemStoreReceipt(a.Token, new(world)).Value;
        var credited = Service.RedeemStoreReceipt(a.Token, new(coins)).Value;

        Assert.Equal(("world_desertpyramids", "WORLD_DESERTPYRAMIDS"), (granted.ProductId, granted.Item!.Key));
        Assert.Equal(("COINS", 1500), (credited.Currency!.Key, credited.Currency.Balance));
        // Each receipt is tried again by the player who redeemed it and by another, as a receipt
        // is spent for everyone and not per player.
        foreach (var (who, receipt) in new[] { (a, world), (a, coins), (b, world), (b, coins) })
            Fails(Service.RedeemStoreReceipt(who.Token, new(receipt)), ErrorCodes.ReceiptAlreadyRedeemed);
        Assert.Equal(["WORLD_DESERTPYRAMIDS"], Items(a));
        Assert.Equal(1500, Coins(a));
        Assert.Empty(Items(b));
        Assert.Equal(0, Coins(b));
    }

    /// <summary>
    /// Each entry turns a valid coins_500 receipt into a bad one. The first 20 base64 characters
    /// still decode, to 15 bytes, so that case tests the length and not the encoding. The last is
    /// signed with the right key but names an unknown product, so a good signature alone is not
    /// enough.
    /// </summary>
    public static TheoryData<string, Func<StoreReceipt, StoreReceipt>> Forgeries() => new()
    {
        { "signed with another key", r => StoreReceiptSignature.Sign(RandomNumberGenerator.GetBytes(32), new StoreOrder("o1", "remove_ads", Start)) },
        { "payload changed after signing", r => r with { Payload = r.Payload.Replace("coins_500", "coins_5000") } },
        { "signature not base64", r => r with { Signature = "not base64!" } },
        { "signature cut short", r => r with { Signature = r.Signature[..20] } },
        { "no signature", r => r with { Signature = null! } },
        { "payload not an order", r => StoreReceiptSignature.Sign(StoreKey, new StoreOrder("o2", "no_such_product", Start)) },
    };

    [StorageTheory]
    [MemberData(nameof(Forgeries))]
    public void AForgedOrAlteredReceiptGrantsNothing(string name, Func<StoreReceipt, StoreReceipt> forge)
    {
        var p = NewPlayer();
        var error = Fails(Service.RedeemStoreReceipt(p.Token, new(forge(Receipt("coins_500")))), ErrorCodes.ReceiptInvalid);
        // The error text goes to the client, so it must not contain the key.
        Assert.False(error.ErrorDescription.Contains(Convert.ToBase64String(StoreKey)), name);
        Assert.Empty(Items(p));
        Assert.Equal(0, Coins(p));
    }

    [StorageFact]
    public void WithoutAStoreKeyInTheSettingsNoReceiptIsAccepted()
    {
        // The receipt is correctly signed with StoreKey, so only the missing setting can be the
        // reason for the refusal.
        var service = NewService(base.Options);
        var p = NewPlayer(service: service);
        Fails(service.RedeemStoreReceipt(p.Token, new(Receipt("remove_ads"))), ErrorCodes.ReceiptInvalid);
        Assert.Empty(service.GetInventory(p.Token).Value.Items);
    }

    [StorageTheory]
    [InlineData("REMOVE_ADS")]
    [InlineData("WORLD_HALLOWEEN")]
    public void AClientCannotAddAStoreItemToItsOwnInventory(string key)
    {
        var p = NewPlayer();
        Fails(Service.AddInventoryItem(p.Token, new(key)), ErrorCodes.ItemSoldInStoreOnly);
        // Asking for a unique item must not get past the check; AVATAR_HAT below shows that other
        // keys can still be added.
        Fails(Service.AddInventoryItem(p.Token, new(key) { Unique = true }), ErrorCodes.ItemSoldInStoreOnly);
        Assert.Empty(Items(p));
        Assert.True(Service.AddInventoryItem(p.Token, new("AVATAR_HAT")).IsSuccess);
    }
}
