using System.Diagnostics;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Core;

namespace RiziVari.Backend.Tests.Storage;

/// <summary>Another writer holds the database: writers give up by their own deadline, readers never wait.</summary>
[Collection(RealWaitsCollection.Name)]
public class BusyTests : BackendTest
{
    private static readonly TimeSpan BusyTimeout = TimeSpan.FromSeconds(2);

    protected override BackendOptions Options => base.Options with { BusyTimeout = BusyTimeout };

    [StorageFact]
    public void QueuedWritesAnswerBusyEachByItsOwnDeadlineAndChangeNothing()
    {
        var players = Enumerable.Range(0, 6).Select(_ => NewPlayer()).ToArray();
        var answers = new (BackendError? Error, TimeSpan Took)[players.Length];
        using (Db.HoldWrites())
        {
            Parallel.For(0, players.Length, new ParallelOptions { MaxDegreeOfParallelism = players.Length }, i =>
            {
                var watch = Stopwatch.StartNew();
                var result = Service.SetPlayerData(players[i].Token, new("Stats", "lost"));
                answers[i] = (result.Error, watch.Elapsed);
            });
        }

        Assert.All(answers, a => Assert.Equal(ErrorCodes.ServiceBusy, a.Error?.ErrorCode));
        Assert.True(ErrorCodes.IsTransportFailure(ErrorCodes.ServiceBusy), "a busy answer is one to try again");
        // Waiting one after another, the last would have waited six deadlines.
        var longest = answers.Max(a => a.Took);
        Assert.True(longest < 2 * BusyTimeout, $"a queued write waited {longest.TotalSeconds:0.0} s");
        Assert.All(players, p => Assert.Empty(Service.GetPlayerData(p.Token, new(["Stats"])).Value.Values));
        _ = Service.SetPlayerData(players[0].Token, new("Stats", "kept")).Value;
    }

    [StorageFact]
    public void ReadsAnswerWhileWritersWaitAndTheWritersGoThroughOnceTheFileIsFree()
    {
        var reader = NewPlayer();
        var writers = Enumerable.Range(0, 4).Select(_ => NewPlayer()).ToArray();
        _ = Service.SetPlayerData(reader.Token, new("Stats", "mine")).Value;
        // Every session's idle-time stamp is now due, so the read would also like to write.
        Clock.Advance(TimeSpan.FromMinutes(11));
        // Writers that would wait long enough for any read to pass them.
        var patient = NewService(Options with { BusyTimeout = TimeSpan.FromSeconds(20) });
        Task<BackendResult<SetPlayerDataResponse>>[] waiting;
        using (Db.HoldWrites())
        {
            waiting = writers.Select(w => Task.Factory.StartNew(() => patient.SetPlayerData(w.Token, new("Stats", "later")),
                TaskCreationOptions.LongRunning)).ToArray();
            Thread.Sleep(200);

            var read = Service.GetPlayerData(reader.Token, new(["Stats"]));

            Assert.Equal("mine", read.Value.Values.Single().Value);
            Assert.True(Service.GetPlayerDetails(reader.Token).IsSuccess);
            Assert.All(waiting, w => Assert.False(w.IsCompleted, "a writer answered before the read"));
        }
        Assert.All(waiting, w => Assert.True(w.Result.IsSuccess, w.Result.Error?.ErrorDescription));
    }

    /// <summary>
    /// A service (a game starting) opens on a database another writer holds: it reads, and its writes answer busy
    /// within its own busy time-out, as any service's do.
    /// </summary>
    [StorageFact]
    public void AServiceOpensOnAHeldDatabaseAndItsWritesAnswerBusy()
    {
        var p = NewPlayer();
        using (Db.HoldWrites())
        {
            var opened = NewService(Options with { BusyTimeout = TimeSpan.FromMilliseconds(50) });

            Assert.Equal(p.Id, opened.GetPlayerDetails(p.Token).Value.ChilliConnectId);
            Assert.Equal(ErrorCodes.ServiceBusy, opened.SetPlayerData(p.Token, new("Stats", "lost")).Error?.ErrorCode);
        }
        Assert.Empty(Service.GetPlayerData(p.Token, new(["Stats"])).Value.Values);
    }

    [StorageFact]
    public void HealthSaysWhetherAWriteCanCommit()
    {
        var p = NewPlayer();
        Assert.True(Service.IsHealthy());
        using (Db.HoldWrites())
        {
            Assert.False(Service.IsHealthy());
            Assert.True(Service.GetMetadataDefinitions(p.Token).IsSuccess, "the held file still answers reads");
        }
        Assert.True(Service.IsHealthy());
    }
}
