/*
 * Sends amounts at the per-call bounds and just past them, then checks both the answer and what is
 * stored. Each theory first gives a new player a known start, 10,000 coins or a score of 1. A
 * refused call must leave that start as it was, and an accepted one must change it by the exact
 * rule.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Contracts.Leaderboards;

namespace RiziVari.Backend.Tests.Economy;

/// <summary>Coins and scores are sent by the game itself, so one call may add no more than the game earns in one go.</summary>
public class EarningLimitTests : BackendTest
{
    [StorageTheory]
    [InlineData("add", 5_000, true)]
    [InlineData("add", 5_001, false)]
    [InlineData("add", int.MaxValue, false)]
    [InlineData("remove", 6_000, true)]
    public void CoinsPerCallAreBoundedByTheLargestPack(string change, int amount, bool accepted)
    {
        var p = NewPlayer();
        // Two calls are needed because one may add at most 5,000; the 10,000 then covers the
        // removal of 6,000, which shows that the bound on adding does not hold for removing.
        for (var i = 0; i < 2; i++) _ = Service.AddCurrencyBalance(p.Token, new(CurrencyKeys.Coins, 5_000)).Value;

        var result = change == "add"
            ? Service.AddCurrencyBalance(p.Token, new(CurrencyKeys.Coins, amount))
            : Service.RemoveCurrencyBalance(p.Token, new(CurrencyKeys.Coins, amount));

        Assert.Equal(accepted, result.IsSuccess);
        if (!accepted) Assert.Single(FieldMessages(Fails(result, ErrorCodes.InvalidRequest), "Amount"));
        // Adding 5,000 ends at 15,000, removing 6,000 at 4,000, and a refused call at 10,000.
        var expected = 10_000 + (accepted ? (change == "add" ? amount : -amount) : 0);
        Assert.Equal(expected, Service.GetCurrencyBalance(p.Token).Value.Balances.Single().Balance);
    }

    [StorageTheory]
    [InlineData(LeaderboardKeys.DailyCup, 55_200, true)]
    [InlineData(LeaderboardKeys.DailyCup, 55_201, false)]
    [InlineData(LeaderboardKeys.KingOfTheWorld, 9_000_000_000_000_000_000, false)]
    [InlineData(LeaderboardKeys.Season, 50, true)]
    [InlineData(LeaderboardKeys.Season, -8, true)]
    [InlineData(LeaderboardKeys.Season, 51, false)]
    [InlineData(LeaderboardKeys.Season, -51, false)]
    public void AScorePerPostIsBoundedByWhatOneGameEarns(string board, long score, bool accepted)
    {
        var p = NewPlayer();
        _ = Service.AddScore(p.Token, new(board, 1)).Value;

        var result = Service.AddScore(p.Token, new(board, score));

        Assert.Equal(accepted, result.IsSuccess);
        if (!accepted) Assert.Single(FieldMessages(Fails(result, ErrorCodes.InvalidRequest), "Score"));
        var kept = Service.GetScores(p.Token, new(board)).Value.Scores.Single().Score;
        // Season adds up, so 1 and -8 give -7; the cup keeps the higher score, so 55,200 replaces
        // 1.
        Assert.Equal(accepted ? (board == LeaderboardKeys.Season ? 1 + score : Math.Max(1, score)) : 1, kept);
    }
}
