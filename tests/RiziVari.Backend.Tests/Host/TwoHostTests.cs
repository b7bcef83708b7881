using System.Diagnostics;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Tests.Concurrency;

namespace RiziVari.Backend.Tests.Host;

/// <summary>
/// Hosts keep nothing in memory that another host must see (sessions, row locks, push queues, receipts, matches of
/// the day are all in the database), so two in front of one database serve the same players between them.
/// </summary>
[TestKind(TestKind.ProcessAndHttp)]
public sealed class TwoHostTests
{
    // Every client here comes from loopback: the per-client budget would count them as one.
    private static readonly string[] Unlimited = ["--Backend:RateLimit:PermitsPerSecond=1000000", "--Backend:RateLimit:Burst=1000000"];

    private const string Type = MatchTypeKeys.UnrankedVsMatch;

    [StorageFact]
    public void TwoClientsOnTwoHostsPlayAWholeMatch()
    {
        using var storage = new TestStorage();
        using var one = RunningHost.On(storage, Unlimited);
        using var two = RunningHost.On(storage, Unlimited);
        IBackendClient ann = new HttpClientOfHost(one.Http), bob = new HttpClientOfHost(two.Http), annOnTwo = new HttpClientOfHost(two.Http);
        var (annId, annToken) = Login(ann);
        var (bobId, bobToken) = Login(bob);
        _ = ann.Call(BackendOperations.RegisterToken, annToken, new("FCM", "ann-phone")).Value;
        // A session made by one host is good at the other.
        Assert.Equal(annId, annOnTwo.Call(BackendOperations.GetPlayerDetails, annToken, Empty.Value).Value.ChilliConnectId);

        var created = ann.Call(BackendOperations.CreateMatch, annToken, new CreateMatchRequest
        {
            MatchTypeKey = Type, Players = [annId], Properties = new Dictionary<string, string> { ["World"] = "Pirates" },
        }).Value.Match;
        var found = bob.Call(BackendOperations.JoinAvailableMatch, bobToken, new(Type, ["Properties.World = \"Pirates\""])).Value;
        Assert.Equal(created.MatchId, found.Match!.MatchId);
        var turn = bob.Call(BackendOperations.StartMatch, bobToken, new(created.MatchId, [bobId, annId], "s0")).Value.Match.TurnNumber;

        for (var hole = 1; hole <= 5; hole++)
        {
            foreach (var (client, token, other, otherToken, name) in new[] { (bob, bobToken, ann, annToken, "bob"), (ann, annToken, bob, bobToken, "ann") })
            {
                var last = hole == 5 && name == "ann";
                var outcome = last ? new Dictionary<string, string> { [OutcomeKeys.Winner] = annId, [OutcomeKeys.Loser] = bobId } : null;
                _ = client.Call(BackendOperations.SubmitTurn, token, new(created.MatchId, $"{name}{hole}", last, outcome)).Value;
                turn++;
                // The other host answers with the turn just taken.
                var seen = other.Call(BackendOperations.GetMatch, otherToken, new(created.MatchId)).Value.Match;
                Assert.Equal((turn, $"{name}{hole}", !last), (seen.TurnNumber, seen.StateData, seen.CanSubmitTurn));
            }
        }

        // Bob's turns, taken on the other host, queued pushes for Ann's phone; her phone collects them through either host.
        var pushed = annOnTwo.Call(BackendOperations.FetchPushMessages, null, new("FCM", "ann-phone")).Value.Messages;
        Assert.Equal(5, pushed.Count);
        Assert.Empty(ann.Call(BackendOperations.FetchPushMessages, null, new("FCM", "ann-phone")).Value.Messages);
        foreach (var (client, token) in new[] { (ann, annToken), (bob, bobToken) })
            Assert.Equal(MatchStates.Completed, Assert.Single(client.Call(BackendOperations.GetPlayerMatches, token, Empty.Value).Value.Matches).State);
        var season = bob.Call(BackendOperations.GetScoresForChilliConnectIds, bobToken, new GetScoresForChilliConnectIdsRequest(LeaderboardKeys.Season, [annId]))
            .Value.Scores;
        Assert.Equal(SeasonPoints.HeadToHead.Win, Assert.Single(season).Score);
    }

    [StorageTheory]
    [MemberData(nameof(RaceTable.Races), MemberType = typeof(RaceTable))]
    public void RacingClientsSpreadOverTwoHostsEndAsIfOneAtATime(string race)
    {
        using var storage = new TestStorage();
        string[] settings = [.. Unlimited, "--Backend:StoreReceiptKey=" + Convert.ToBase64String(RaceTable.StoreKey)];
        using var one = RunningHost.On(storage, settings);
        using var two = RunningHost.On(storage, settings);
        RaceTable.Run(race, [new HttpClientOfHost(one.Http), new HttpClientOfHost(two.Http)]);
    }

    /// <summary>
    /// Writers on two host processes; one host is killed mid-stride. Every write it acknowledged is there, at most
    /// the one in flight is added, and the other host goes on without a pause.
    /// </summary>
    [StorageFact]
    public void KillingOneHostUnderLoadLosesNoAcknowledgedWrite()
    {
        using var storage = new TestStorage();
        using var doomed = new HostProcess(storage);
        using var survivor = new HostProcess(storage);
        var hosts = new[] { new HttpClientOfHost(doomed.Http), new HttpClientOfHost(survivor.Http) };
        const int writers = 8;
        var players = Enumerable.Range(0, writers).Select(w => Login(hosts[w % 2])).ToArray();
        var acknowledged = new int[writers];
        var atKill = new int[writers];
        var stop = 0;
        // A thread's own failure is kept for the test to report: thrown, it would end the whole test process.
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var threads = Enumerable.Range(0, writers).Select(w => new Thread(() =>
        {
            while (Volatile.Read(ref stop) == 0)
            {
                try
                {
                    var added = hosts[w % 2].Call(BackendOperations.AddCurrencyBalance, players[w].Token, new("COINS", 1));
                    // Only this writer adds to its player, so an acknowledged balance counts its acknowledged adds.
                    if (added.IsSuccess) Volatile.Write(ref acknowledged[w], added.Response!.Balance);
                    else if (added.Error!.ErrorCode != ErrorCodes.ServiceBusy)
                    {
                        failures.Enqueue($"writer {w}: {added.Error}");
                        return;
                    }
                }
                catch (HttpRequestException e)
                {
                    if (w % 2 == 1) failures.Enqueue($"writer {w} on the other host: {e.Message}");
                    return;
                }
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30) && Enumerable.Range(0, writers).Any(w => Volatile.Read(ref acknowledged[w]) < 20)) Thread.Sleep(50);
        doomed.Kill();
        for (var w = 0; w < writers; w++) atKill[w] = Volatile.Read(ref acknowledged[w]);
        Thread.Sleep(1000);
        Volatile.Write(ref stop, 1);
        foreach (var t in threads) t.Join();
        Assert.Empty(failures);

        var check = hosts[1];
        for (var w = 0; w < writers; w++)
        {
            var balance = check.Call(BackendOperations.GetCurrencyBalance, players[w].Token, new GetCurrencyBalanceRequest()).Value.Balances
                .Single(b => b.Key == "COINS").Balance;
            if (w % 2 == 0) Assert.InRange(balance, acknowledged[w], acknowledged[w] + 1);
            else
            {
                Assert.Equal(acknowledged[w], balance);
                Assert.True(acknowledged[w] > atKill[w], $"writer {w} on the other host stopped when the first was killed");
            }
        }
    }

    private static (string Id, string Token) Login(IBackendClient client)
    {
        var created = client.Call(BackendOperations.CreatePlayer, null, new CreatePlayerRequest()).Value;
        var login = client.Call(BackendOperations.LogInUsingChilliConnect, null, new(created.ChilliConnectId, created.ChilliConnectSecret)).Value;
        return (login.ChilliConnectId, login.ConnectAccessToken);
    }
}
