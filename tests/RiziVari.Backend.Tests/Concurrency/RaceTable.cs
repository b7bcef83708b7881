using System.Collections.Concurrent;
using System.Security.Cryptography;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Contracts.Matches;

namespace RiziVari.Backend.Tests.Concurrency;

/// <summary>
/// Races players can start: many clients, spread over the services or hosts given, doing one thing at once. Each
/// must end exactly as if the calls had come one at a time: no lost update, no second grant, no extra seat.
/// </summary>
public static class RaceTable
{
    public const int Racers = 16;

    /// <summary>The store key the services or hosts of a race are given.</summary>
    public static readonly byte[] StoreKey = RandomNumberGenerator.GetBytes(32);

    private const string Type = MatchTypeKeys.UnrankedVsMatch;

    public static TheoryData<string> Races() => ["coins", "receipts", "unique items", "joins", "searches", "duplicate turns", "season payout"];

    public static void Run(string race, IReadOnlyList<IBackendClient> clients)
    {
        var r = new Racing(clients);
        Action<Racing> run = race switch
        {
            "coins" => Coins,
            "receipts" => Receipts,
            "unique items" => UniqueItems,
            "joins" => Joins,
            "searches" => Searches,
            "duplicate turns" => DuplicateTurns,
            "season payout" => SeasonPayout,
            _ => throw new ArgumentException($"No race \"{race}\".", nameof(race)),
        };
        run(r);
    }

    /// <summary>Adds at once all count, each seeing every one before it; spending stops exactly where the coins run out.</summary>
    private static void Coins(Racing r)
    {
        var p = r.NewPlayer(0);
        var adds = r.AtOnce(i => Enumerable.Range(0, 10).Select(_ => r.Call(i, BackendOperations.AddCurrencyBalance, p.Token, new("COINS", 1))).ToList())
            .SelectMany(a => a).ToList();
        Assert.Equal(Enumerable.Range(1, Racing.Count * 10), adds.Select(a => a.Value.Balance).Order());

        var spends = r.AtOnce(i => Enumerable.Range(0, 2).Select(_ => r.Call(i, BackendOperations.RemoveCurrencyBalance, p.Token, new("COINS", 15))).ToList())
            .SelectMany(s => s).ToList();
        Assert.Equal(Racing.Count * 10 / 15, spends.Count(s => s.IsSuccess));
        Assert.All(spends.Where(s => !s.IsSuccess), s => Assert.Equal(ErrorCodes.InsufficientBalance, s.Error!.ErrorCode));
        Assert.Equal(Racing.Count * 10 % 15, Balance(r, p));
    }

    /// <summary>One receipt presented at once by four players, each several times: one grant in all.</summary>
    private static void Receipts(Racing r)
    {
        var players = Enumerable.Range(0, 4).Select(r.NewPlayer).ToArray();
        var receipt = StoreReceiptSignature.Sign(StoreKey, new StoreOrder(Guid.NewGuid().ToString("D"), "coins_500", DateTime.UtcNow));
        var answers = r.AtOnce(i => r.Call(i, BackendOperations.RedeemStoreReceipt, players[i % players.Length].Token, new(receipt)));
        Assert.Single(answers, a => a.IsSuccess);
        Assert.All(answers.Where(a => !a.IsSuccess), a => Assert.Equal(ErrorCodes.ReceiptAlreadyRedeemed, a.Error!.ErrorCode));
        Assert.Equal(500, players.Sum(p => Balance(r, p)));
    }

    private static void UniqueItems(Racing r)
    {
        var p = r.NewPlayer(0);
        var answers = r.AtOnce(i => r.Call(i, BackendOperations.AddInventoryItem, p.Token, new AddInventoryItemRequest("AVATAR_RACE") { Unique = true }).Value);
        Assert.Single(answers, a => a.Added);
        Assert.Single(answers.Select(a => a.Item.ItemId).Distinct());
        Assert.Single(r.Call(0, BackendOperations.GetInventory, p.Token, new GetInventoryRequest()).Value.Items, i => i.Key == "AVATAR_RACE");
    }

    /// <summary>Everyone at once joins one open match of two: one gets the seat.</summary>
    private static void Joins(Racing r)
    {
        var owner = r.NewPlayer(0);
        var m = r.Call(0, BackendOperations.CreateMatch, owner.Token, new CreateMatchRequest { MatchTypeKey = Type, Players = [owner.Id] }).Value.Match;
        var joiners = Enumerable.Range(0, Racing.Count).Select(r.NewPlayer).ToArray();
        var answers = r.AtOnce(i => r.Call(i, BackendOperations.JoinMatch, joiners[i].Token, new(m.MatchId)));
        Assert.Single(answers, a => a.IsSuccess);
        Assert.All(answers.Where(a => !a.IsSuccess), a => Assert.Contains(a.Error!.ErrorCode, new[] { ErrorCodes.InvalidMatchState, ErrorCodes.MatchFull }));
        var seated = r.Call(0, BackendOperations.GetMatch, owner.Token, new(m.MatchId)).Value.Match;
        Assert.Equal((MatchStates.Ready, 2), (seated.State, seated.Players.Count));
    }

    /// <summary>Twice as many searchers as open matches: each match gets one of them.</summary>
    private static void Searches(Racing r)
    {
        var owners = Enumerable.Range(0, Racing.Count / 2).Select(r.NewPlayer).ToArray();
        var properties = new Dictionary<string, string> { ["World"] = "Pirates", ["Version"] = "1.4" };
        var open = owners.Select((o, i) => r.Call(i, BackendOperations.CreateMatch, o.Token,
            new CreateMatchRequest { MatchTypeKey = Type, Players = [o.Id], Properties = properties }).Value.Match.MatchId).ToHashSet();
        var searchers = Enumerable.Range(0, Racing.Count).Select(r.NewPlayer).ToArray();
        var answers = r.AtOnce(i => r.Call(i, BackendOperations.JoinAvailableMatch, searchers[i].Token,
            new JoinAvailableMatchRequest(Type, ["Properties.World = \"Pirates\" AND Properties.Version = \"1.4\""])).Value);
        var joined = answers.Where(a => a.Success).Select(a => a.Match!.MatchId).ToList();
        Assert.Equal(open.Order(), joined.Order());
        foreach (var (o, i) in owners.Select((o, i) => (o, i)))
            Assert.All(r.Call(i, BackendOperations.GetPlayerMatches, o.Token, Empty.Value).Value.Matches,
                m => Assert.Equal((MatchStates.Ready, 2), (m.State, m.Players.Count)));
    }

    /// <summary>One turn sent many times at once (a retrying client, two devices): it counts once.</summary>
    private static void DuplicateTurns(Racing r)
    {
        var a = r.NewPlayer(0);
        var b = r.NewPlayer(1);
        var m = r.Call(0, BackendOperations.CreateMatch, a.Token, new CreateMatchRequest { MatchTypeKey = Type, Players = [a.Id] }).Value.Match;
        _ = r.Call(1, BackendOperations.JoinMatch, b.Token, new(m.MatchId)).Value;
        var started = r.Call(1, BackendOperations.StartMatch, b.Token, new(m.MatchId, [b.Id, a.Id], "s1")).Value.Match;
        var answers = r.AtOnce(i => r.Call(i, BackendOperations.SubmitTurn, b.Token, new(m.MatchId, $"b{i}")));
        var taken = Assert.Single(answers.Select((x, i) => (x, i)), x => x.x.IsSuccess);
        Assert.All(answers.Where(x => !x.IsSuccess), x => Assert.Equal(ErrorCodes.NotPlayersTurn, x.Error!.ErrorCode));
        var now = r.Call(0, BackendOperations.GetMatch, a.Token, new(m.MatchId)).Value.Match;
        Assert.Equal((started.TurnNumber + 1, $"b{taken.i}", true), (now.TurnNumber, now.StateData, now.CanSubmitTurn));
    }

    /// <summary>
    /// One player finishes many won matches at once, each finish sent twice: each pays once, and the season totals
    /// of both sides add up exactly.
    /// </summary>
    private static void SeasonPayout(Racing r)
    {
        var a = r.NewPlayer(0);
        var opponents = Enumerable.Range(1, Racing.Count / 2).Select(r.NewPlayer).ToArray();
        var matches = opponents.Select((o, i) =>
        {
            _ = r.Call(i, BackendOperations.AddScore, o.Token, new(LeaderboardKeys.Season, 20)).Value;
            var m = r.Call(i, BackendOperations.CreateMatch, a.Token, new CreateMatchRequest { MatchTypeKey = Type, Players = [a.Id] }).Value.Match;
            _ = r.Call(i, BackendOperations.JoinMatch, o.Token, new(m.MatchId)).Value;
            _ = r.Call(i, BackendOperations.StartMatch, o.Token, new(m.MatchId, [a.Id, o.Id], "s")).Value;
            _ = r.Call(i, BackendOperations.SubmitTurn, a.Token, new(m.MatchId, "a1")).Value;
            _ = r.Call(i, BackendOperations.SubmitTurn, o.Token, new(m.MatchId, "o1")).Value;
            return m.MatchId;
        }).ToArray();
        var answers = r.AtOnce(i => r.Call(i, BackendOperations.SubmitTurn, a.Token, new(matches[i % matches.Length], "end", true,
            new Dictionary<string, string> { [OutcomeKeys.Winner] = a.Id, [OutcomeKeys.Loser] = opponents[i % matches.Length].Id })));
        Assert.Equal(matches.Length, answers.Count(x => x.IsSuccess));
        var season = r.Call(0, BackendOperations.GetScoresForChilliConnectIds, a.Token,
            new GetScoresForChilliConnectIdsRequest(LeaderboardKeys.Season, [a.Id, .. opponents.Select(o => o.Id)])).Value.Scores
            .ToDictionary(s => s.ChilliConnectId, s => s.Score);
        var points = SeasonPoints.HeadToHead;
        Assert.Equal(matches.Length * points.Win, season[a.Id]);
        Assert.All(opponents, o => Assert.Equal(20 + points.Lose, season[o.Id]));
    }

    private static int Balance(Racing r, Racing.Player p) =>
        r.Call(0, BackendOperations.GetCurrencyBalance, p.Token, new GetCurrencyBalanceRequest()).Value.Balances.Single(b => b.Key == "COINS").Balance;

    /// <summary>The racers: racer i calls through client i modulo the clients, so racers of one race meet on every service or host.</summary>
    private sealed class Racing(IReadOnlyList<IBackendClient> clients)
    {
        public const int Count = Racers;

        public sealed record Player(string Id, string Token);

        public Player NewPlayer(int racer)
        {
            var created = Call(racer, BackendOperations.CreatePlayer, null, new CreatePlayerRequest()).Value;
            var login = Call(racer, BackendOperations.LogInUsingChilliConnect, null, new(created.ChilliConnectId, created.ChilliConnectSecret)).Value;
            return new Player(login.ChilliConnectId, login.ConnectAccessToken);
        }

        /// <summary>A call as the game makes it: a busy answer wrote nothing, and is tried again.</summary>
        public BackendResult<TResponse> Call<TRequest, TResponse>(int racer, BackendOperation<TRequest, TResponse> operation, string? token, TRequest request)
            where TResponse : class
        {
            for (var attempt = 1; ; attempt++)
            {
                var result = clients[racer % clients.Count].Call(operation, token, request);
                if (result.Error?.ErrorCode != ErrorCodes.ServiceBusy || attempt == 20) return result;
                Thread.Sleep(50 * attempt);
            }
        }

        /// <summary>Runs each racer's part on a thread of its own, all released together; answers in racer order.</summary>
        public T[] AtOnce<T>(Func<int, T> part)
        {
            var results = new T[Count];
            var failures = new ConcurrentQueue<Exception>();
            using var start = new Barrier(Count);
            var threads = Enumerable.Range(0, Count).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                try
                {
                    results[i] = part(i);
                }
                catch (Exception e)
                {
                    failures.Enqueue(e);
                }
            })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            if (!failures.IsEmpty) throw new AggregateException(failures);
            return results;
        }
    }
}
