/*
 * Covers the daily match that the backend pairs by itself while it answers GetPlayerMatches; no
 * test here creates one. Which players exist at the moment of a call therefore decides the
 * outcome, and so does the order of NewPlayer and GetPlayerMatches calls. The Options override
 * names the match type to use for it, and the tests reach later days by setting Clock. Once
 * paired, the match is started, played and scored through the same calls as other matches.
 */
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Core;

namespace RiziVari.Backend.Tests.Matches;

public class MatchOfTheDayTests : MatchTest
{
    protected override BackendOptions Options => base.Options with { MatchOfTheDayTypeKey = MatchTypeKeys.MatchOfTheDay };

    [StorageFact]
    public void EachPlayerGetsOneReadyMatchOfTheDayPerUtcDay()
    {
        var a = NewPlayer();
        // With nobody else to pair with the answer is empty, and this does not use up A's day: the
        // next call pairs him with B.
        Assert.Empty(Service.GetPlayerMatches(a.Token).Value.Matches);
        var b = NewPlayer();

        var forA = Service.GetPlayerMatches(a.Token).Value.Matches.Single();
        var forB = Service.GetPlayerMatches(b.Token).Value.Matches.Single();
        // B's call finds the match that A's call made instead of making a second one.
        Assert.Equal(forA.MatchId, forB.MatchId);
        Assert.Equal(MatchStates.Ready, forA.State);
        Assert.Equal(new MatchTimeout(86400, Start.AddSeconds(86400)), forA.WaitingTimeout);
        Assert.Equal(MatchTypeKeys.MatchOfTheDay, Get(a, forA.MatchId).MatchTypeKey);
        Assert.Null(Get(a, forA.MatchId).StateData);
        Assert.Single(Service.GetPlayerMatches(a.Token).Value.Matches);

        var c = NewPlayer();
        // The new day begins at midnight UTC. A and B still share an unplayed match, so C is the
        // only partner left for A, who then has two matches.
        Clock.UtcNow = Start.Date.AddDays(1);
        var nextDay = Service.GetPlayerMatches(a.Token).Value.Matches;
        Assert.Equal(2, nextDay.Count);
        Assert.Contains(nextDay, m => m.Players.Any(p => p.ChilliConnectId == c.Id));
    }

    [StorageFact]
    public void TwoPlayersWithAnUnplayedMatchOfTheDayAreNotPairedAgainUntilItEnds()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var first = Service.GetPlayerMatches(a.Token).Value.Matches.Single();

        // The next day (and the one after, its waiting time not yet out) finds no one else: still one row each.
        Clock.UtcNow = Start.Date.AddDays(1);
        Assert.Equal([first.MatchId], Service.GetPlayerMatches(a.Token).Value.Matches.Select(m => m.MatchId));
        Assert.Equal([first.MatchId], Service.GetPlayerMatches(b.Token).Value.Matches.Select(m => m.MatchId));

        // Once it has timed out unplayed, they are a pair again.
        Clock.UtcNow = Start.AddSeconds(86400 + 1);
        // One second past the waiting time of 86400 the pair is free again. The filter skips the
        // first match, which may still be listed as timed out.
        var later = Service.GetPlayerMatches(b.Token).Value.Matches;
        Assert.Single(later, m => m.State == MatchStates.Ready && m.MatchId != first.MatchId);
    }

    [StorageFact]
    public void EitherPlayerStartsItAndTheOtherThenHasAChallenge()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var m = Service.GetPlayerMatches(b.Token).Value.Matches.Single();

        var started = Service.StartMatch(b.Token, new(m.MatchId, [b.Id, a.Id], "record")).Value.Match;
        // The turn time is two days from the start of play, twice the one day the match may wait
        // to be started.
        Assert.Equal(Start.AddSeconds(172800), started.TurnTimeout!.Expires);
        _ = Submit(b, m.MatchId, "record+b").Value;
        Assert.True(Service.GetPlayerMatches(a.Token).Value.Matches.Single().CanSubmitTurn);
    }

    [StorageFact]
    public void AMatchOfTheDayWinEarnsItsOwnSeasonPoints()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var m = Service.GetPlayerMatches(a.Token).Value.Matches.Single();
        _ = Service.StartMatch(a.Token, new(m.MatchId, [a.Id, b.Id], "r")).Value;
        _ = Submit(a, m.MatchId, "r").Value;
        // B sends the finishing turn but names A as winner, so the points must follow the outcome
        // and not the sender.
        _ = Submit(b, m.MatchId, "r", true, new() { ["Winner"] = a.Id }).Value;

        var score = Service.GetScoresForChilliConnectIds(a.Token, new(LeaderboardKeys.Season, [a.Id])).Value.Scores.Single();
        // A is a new player with no other result, so the 50 points come from this win alone.
        Assert.Equal(50, score.Score);
    }

    [StorageFact]
    public void EveryoneAskingOnOneDayIsPairedOnceAndOnlyOneCanBeLeftOver()
    {
        // An odd number of players: 21 make ten pairs and leave one over. They must all exist
        // before the first call, hence ToList.
        var players = Enumerable.Range(0, 21).Select(_ => NewPlayer()).ToList();
        foreach (var p in players) _ = Service.GetPlayerMatches(p.Token).Value;

        // The second round must not change the pairing: the leftover player still finds nobody, as
        // the other twenty have had their match for the day.
        var counts = players.Select(p => Service.GetPlayerMatches(p.Token).Value.Matches.Count).ToList();
        Assert.All(counts, c => Assert.InRange(c, 0, 1));
        Assert.Equal(1, counts.Count(c => c == 0));
    }
}
