/*
 * Changes currency balances and inventories through the service and checks the answers, then reads
 * the stored state back. Each test makes its own players, so they start with no coins and no
 * items. Refused changes are followed by a read where there is a balance or an item that could
 * have been altered by mistake.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;

namespace RiziVari.Backend.Tests.Economy;

public class EconomyTests : BackendTest
{
    [StorageFact]
    public void BalancesStartAtZeroAndEveryChangeAnswersTheBalances()
    {
        var p = NewPlayer();
        // A player who never had coins still gets a COINS entry of 0, not an empty list.
        Assert.Equal([new CurrencyBalance("COINS", 0)], Service.GetCurrencyBalance(p.Token).Value.Balances);

        var added = Service.AddCurrencyBalance(p.Token, new("COINS", 107)).Value;
        var removed = Service.RemoveCurrencyBalance(p.Token, new("COINS", 7)).Value;

        // The first answer keeps the balance as it was after its own change, 107, though the
        // removal has since brought it to 100.
        Assert.Equal(("COINS", 107), (added.Key, added.Balance));
        Assert.Equal([new CurrencyBalance("COINS", 100)], removed.Balances);
        Assert.Equal(100, Service.GetCurrencyBalance(p.Token).Value.Balances.Single().Balance);
    }

    [StorageFact]
    public void RemovingMoreThanTheBalanceIsRefusedAndChangesNothing()
    {
        var p = NewPlayer();
        _ = Service.AddCurrencyBalance(p.Token, new("COINS", 5)).Value;
        // Six is one more than the balance; the last line of the test shows that removing exactly
        // 5 is allowed and leaves 0.
        var error = Fails(Service.RemoveCurrencyBalance(p.Token, new("COINS", 6)), ErrorCodes.InsufficientBalance);
        Assert.Contains("balance is 5", error.ErrorDescription);
        Assert.Equal(5, Service.GetCurrencyBalance(p.Token).Value.Balances.Single().Balance);
        Assert.Equal(0, Service.RemoveCurrencyBalance(p.Token, new("COINS", 5)).Value.Balance);
    }

    [StorageTheory]
    [InlineData("COINS", 0, ErrorCodes.InvalidRequest)]
    [InlineData("COINS", -5, ErrorCodes.InvalidRequest)]
    [InlineData("GEMS", 5, ErrorCodes.UnknownCurrency)]
    public void InvalidChangesAreRefused(string key, int amount, int code)
    {
        var p = NewPlayer();
        // The new player has no coins, so the removal must be refused for its bad amount or key
        // before the balance is looked at, or it would answer InsufficientBalance.
        Fails(Service.AddCurrencyBalance(p.Token, new(key, amount)), code);
        Fails(Service.RemoveCurrencyBalance(p.Token, new(key, amount)), code);
    }

    [StorageFact]
    public void BalanceCannotOverflow()
    {
        // Only a host that lifts the bound on one call can get near the end of the range.
        var service = NewService(Options with { MaxCoinsPerCall = int.MaxValue });
        var p = NewPlayer(service: service);
        // One call fills the balance to 2,147,483,647, so a single coin more no longer fits an int
        // and must be refused, not wrap round.
        _ = service.AddCurrencyBalance(p.Token, new("COINS", int.MaxValue)).Value;
        Fails(service.AddCurrencyBalance(p.Token, new("COINS", 1)), ErrorCodes.BalanceOverflow);
        Assert.Equal(int.MaxValue, service.GetCurrencyBalance(p.Token).Value.Balances.Single().Balance);
    }

    [StorageFact]
    public void InventoryHoldsOneEntryPerInstanceAndRemovesByInstance()
    {
        var p = NewPlayer();
        var other = NewPlayer();
        var first = Service.AddInventoryItem(p.Token, new("POWERUP_MULLIGAN")).Value.Item;
        var second = Service.AddInventoryItem(p.Token, new("POWERUP_MULLIGAN")).Value.Item;
        _ = Service.AddInventoryItem(p.Token, new("avatar_cat")).Value;

        // The comparison is ordered, so the inventory has to list items in the order they were
        // added.
        Assert.Equal(["POWERUP_MULLIGAN", "POWERUP_MULLIGAN", "avatar_cat"], Service.GetInventory(p.Token).Value.Items.Select(i => i.Key));
        Assert.NotEqual(first.ItemId, second.ItemId);

        // This runs while the item still exists: another player's item must answer just as an
        // unknown one does.
        Fails(Service.RemoveInventoryItem(other.Token, new(first.ItemId)), ErrorCodes.UnknownInventoryItem);
        Assert.True(Service.RemoveInventoryItem(p.Token, new(first.ItemId)).IsSuccess);
        Fails(Service.RemoveInventoryItem(p.Token, new(first.ItemId)), ErrorCodes.UnknownInventoryItem);
        // The filter leaves out avatar_cat, and the second mulligan shows that removal went by
        // ItemId, not by key.
        Assert.Equal([second.ItemId], Service.GetInventory(p.Token, new() { Keys = ["POWERUP_MULLIGAN"] }).Value.Items.Select(i => i.ItemId));
    }
}
