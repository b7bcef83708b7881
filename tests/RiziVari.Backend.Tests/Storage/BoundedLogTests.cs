using System.Net;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Tests.Host;
using Xunit.Abstractions;

namespace RiziVari.Backend.Tests.Storage;

/// <summary>
/// Steady writers for half a minute, with readers beside them: the write-ahead log is copied back and
/// restarted as they go, in one process and in two on one file, and every write stays. SQLite's own
/// log, so these run on SQLite only. The two loads are classes of their own so that they run side by side.
/// </summary>
public static class BoundedLogTests
{
    public sealed class InOneProcess(ITestOutputHelper output) : BoundedLogTest(output)
    {
        [Fact]
        public void SixteenWritersInOneProcessKeepTheLogSmall()
        {
            var services = Enumerable.Range(0, 4).Select(_ => NewService()).ToArray();
            var work = Enumerable.Range(0, 16).Select(i => i % 2 == 0 ? TurnWriter(services[i % 4]) : DataWriter(services[i % 4]))
                .Concat(Enumerable.Range(0, 4).Select(i => Reader(services[i])))
                .ToArray();

            var largest = RunWhileWatchingTheLog(work);

            Assert.True(largest < MaxLogBytes, $"the log reached {largest >> 20} MB");
            foreach (var w in work) w.Check(NewService());
        }
    }

    [TestKind(TestKind.ProcessAndHttp)]
    public sealed class InTwoProcesses(ITestOutputHelper output) : BoundedLogTest(output)
    {
        [Fact]
        public void WritersInTwoProcessesOnOneFileKeepTheLogSmall()
        {
            using var other = new HostProcess(Db);
            // On the host's clock, so the sessions made here are valid there.
            var service = new BackendService(Db.Path, options: Options);
            var work = Enumerable.Range(0, 8).Select(i => i % 2 == 0 ? TurnWriter(service) : DataWriter(service))
                .Concat(Enumerable.Range(0, 8).Select(i => i % 2 == 0 ? TurnWriter(service, other) : DataWriter(service, other)))
                .Concat(Enumerable.Range(0, 2).Select(_ => Reader(service)))
                .ToArray();

            var largest = RunWhileWatchingTheLog(work);

            Assert.True(largest < MaxLogBytes, $"the log reached {largest >> 20} MB");
            foreach (var w in work) w.Check(service);
        }
    }
}

/// <summary>The writers, readers and log watch that <see cref="BoundedLogTests"/> load a file with.</summary>
public abstract class BoundedLogTest(ITestOutputHelper output) : BackendTest
{
    private static readonly TimeSpan Load = TimeSpan.FromSeconds(30);
    protected const long MaxLogBytes = 64 << 20;
    private static readonly string Document = new('x', 2048);

    /// <summary>One client's loop: a step it repeats, and a check of what its steps left behind.</summary>
    protected sealed record Work(Action Step, Action<BackendService> Check);

    /// <summary>Turns of one match by its two players, in-process or through the other host.</summary>
    protected Work TurnWriter(BackendService service, HostProcess? over = null)
    {
        var a = NewPlayer(service: service);
        var b = NewPlayer(service: service);
        var m = service.CreateMatch(a.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [a.Id] }).Value.Match;
        _ = service.JoinMatch(b.Token, new(m.MatchId)).Value;
        _ = service.StartMatch(b.Token, new(m.MatchId, [a.Id, b.Id], "start")).Value;
        var turns = 0;
        return new Work(() =>
        {
            var token = turns % 2 == 0 ? a.Token : b.Token;
            var request = new SubmitTurnRequest(m.MatchId, Document + turns);
            if (over is null) _ = service.SubmitTurn(token, request).Value;
            else Succeeds(over.Post("SubmitTurn", RunningHost.Json(request), token));
            turns++;
        }, s =>
        {
            var seen = s.GetMatch(a.Token, new(m.MatchId)).Value.Match;
            Assert.Equal((1 + turns, Document + (turns - 1)), (seen.TurnNumber, seen.StateData));
        });
    }

    /// <summary>A player's document rewritten under its write lock, in-process or through the other host.</summary>
    protected Work DataWriter(BackendService service, HostProcess? over = null)
    {
        var p = NewPlayer(service: service);
        var writeLock = PlayerDataKeys.InitialWriteLock;
        var writes = 0;
        return new Work(() =>
        {
            var request = new SetPlayerDataRequest("Stats", Document + writes, writeLock);
            if (over is null) writeLock = service.SetPlayerData(p.Token, request).Value.WriteLock;
            else writeLock = System.Text.Json.JsonSerializer.Deserialize(Succeeds(over.Post("SetPlayerData", RunningHost.Json(request), p.Token)),
                BackendJson.Default.SetPlayerDataResponse)!.WriteLock;
            writes++;
        }, s => Assert.Equal(Document + (writes - 1), s.GetPlayerData(p.Token, new(["Stats"])).Value.Values.Single().Value));
    }

    protected Work Reader(BackendService service)
    {
        var p = NewPlayer(service: service);
        return new Work(() => _ = service.GetPlayerData(p.Token, new(["Stats", "PublicProfile"])).Value, _ => { });
    }

    private static string Succeeds((HttpStatusCode Status, string Body) answer)
    {
        Assert.True(answer.Status == HttpStatusCode.OK, $"{answer.Status}: {answer.Body}");
        return answer.Body;
    }

    /// <summary>Runs each step in a loop on its own thread for the load's length; answers the longest log seen.</summary>
    protected long RunWhileWatchingTheLog(Work[] work)
    {
        var stop = DateTime.UtcNow + Load;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var threads = work.Select(w => new Thread(() =>
        {
            try
            {
                while (DateTime.UtcNow < stop) w.Step();
            }
            catch (Exception e)
            {
                failures.Enqueue(e);
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        long largest = 0;
        while (threads.Any(t => t.IsAlive))
        {
            var log = new FileInfo(Db.Path + "-wal");
            if (log.Exists) largest = Math.Max(largest, log.Length);
            Thread.Sleep(50);
        }
        Assert.Empty(failures);
        output.WriteLine($"largest log {largest / 1e6:0.0} MB");
        return largest;
    }
}
