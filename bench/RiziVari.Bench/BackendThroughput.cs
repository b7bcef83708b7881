using System.Diagnostics;
using RiziVari.Backend;
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Catalogue;
using RiziVari.Backend.Core;
using RiziVari.Backend.Economy;
using RiziVari.Backend.Leaderboards;
using RiziVari.Backend.Matches;
using RiziVari.Backend.PlayerData;
using RiziVari.Backend.Push;
using RiziVari.Backend.Scripts;
using RiziVari.Backend.Storage;
namespace RiziVari.Bench;

/// <summary>
/// Operations per second of the backend on one SQLite file: player-data writes and reads and submitted
/// turns, with one client and with four concurrent clients (each its own service, as separate game
/// processes would be). Run with: dotnet run -c Release --project bench/RiziVari.Bench -- backend
/// </summary>
public static class BackendThroughput
{
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(3);

    public static void Run()
    {
        var path = Path.Combine(Path.GetTempPath(), $"rizivari-bench-{Guid.NewGuid():N}.db");
        try
        {
            var options = new BackendOptions { MatchOfTheDayTypeKey = null };
            var services = Enumerable.Range(0, 4).Select(_ => new BackendService(path, options: options)).ToArray();
            var players = services.Select(s => Login(s)).ToArray();
            var document = new string('x', 2048);

            Console.WriteLine($"Backend throughput on one SQLite file (WAL), {Duration.TotalSeconds:0} s per figure");
            foreach (var clients in new[] { 1, 4 })
            {
                Report("set player data", clients, Measure(clients, i =>
                {
                    var lockValue = services[i].GetPlayerData(players[i], new(["Stats"])).Value.Values.SingleOrDefault()?.WriteLock ?? "1";
                    return () => lockValue = services[i].SetPlayerData(players[i], new("Stats", document, lockValue)).Value.WriteLock;
                }));
                Report("get player data", clients, Measure(clients, i =>
                    () => _ = services[i].GetPlayerData(players[i], new(["Stats", "PublicProfile"])).Value));
                Report("submit turn", clients, Measure(clients, i =>
                {
                    var opponent = Login(services[i]);
                    var match = services[i].CreateMatch(players[i], new CreateMatchRequest
                    {
                        MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [Id(services[i], players[i]), Id(services[i], opponent)],
                    }).Value.Match;
                    _ = services[i].StartMatch(players[i], new(match.MatchId, [Id(services[i], players[i]), Id(services[i], opponent)], document)).Value;
                    var turn = 0;
                    return () =>
                    {
                        var token = turn++ % 2 == 0 ? players[i] : opponent;
                        _ = services[i].SubmitTurn(token, new(match.MatchId, document)).Value;
                    };
                }));
            }
        }
        finally
        {
            BackendService.ReleaseFiles();
            foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(path + suffix);
        }
    }

    private static string Login(BackendService service)
    {
        var created = service.CreatePlayer().Value;
        return service.LogInUsingChilliConnect(new(created.ChilliConnectId, created.ChilliConnectSecret)).Value.ConnectAccessToken;
    }

    private static string Id(BackendService service, string token) => service.GetPlayerDetails(token).Value.ChilliConnectId;

    /// <summary>Runs the operation on each client's thread for the duration; answers total operations per second.</summary>
    private static double Measure(int clients, Func<int, Action> prepare)
    {
        var operations = Enumerable.Range(0, clients).Select(prepare).ToArray();
        foreach (var op in operations) for (var w = 0; w < 50; w++) op();
        var counts = new long[clients];
        var watch = Stopwatch.StartNew();
        var threads = Enumerable.Range(0, clients).Select(i => new Thread(() =>
        {
            while (watch.Elapsed < Duration)
            {
                operations[i]();
                counts[i]++;
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        return counts.Sum() / watch.Elapsed.TotalSeconds;
    }

    private static void Report(string operation, int clients, double perSecond) =>
        Console.WriteLine($"  {operation,-16} {clients} client{(clients == 1 ? " " : "s")}: {perSecond,10:N0} ops/s");
}
