/*
 * Holds the database's write lock from outside the host and watches what HTTP callers see. One
 * test lets a write run out of time and checks that the host recovers, and another keeps writes
 * waiting while a read must still get through. The last needs no host and checks only how the wait
 * is worked out from the settings.
 */
using System.Net.Http.Headers;
using System.Text;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Host;

namespace RiziVari.Backend.Tests.Host;

/// <summary>The database held by another process, seen over HTTP.</summary>
[Collection(RealWaitsCollection.Name)]
public sealed class BusyOverHttpTests
{
    [StorageFact]
    [TestKind(TestKind.ProcessAndHttp)]
    public async Task AHeldDatabaseAnswers503WithTheBusyCodeAndIsUnhealthyUntilFree()
    {
        // A wait of one second keeps the refused write short.
        using var host = RunningHost.Start("--Backend:BusyTimeoutSeconds=1");
        var p = host.NewPlayer();
        var write = RunningHost.Json(new SetPlayerDataRequest("Stats", "x"));
        // Leaving this block frees the database, so the checks for recovery have to come after it.
        using (host.Storage.HoldWrites())
        {
            var (status, _, error) = host.Call<SetPlayerDataResponse>("SetPlayerData", write, p.Token);
            Assert.Equal((503, ErrorCodes.ServiceBusy), (status, error!.ErrorCode));
            using var health = await host.Http.GetAsync("/health");
            Assert.Equal(503, (int)health.StatusCode);
        }
        using (var health = await host.Http.GetAsync("/health"))
            Assert.Equal(200, (int)health.StatusCode);
        Assert.Equal(200, host.Call<SetPlayerDataResponse>("SetPlayerData", write, p.Token).Status);
    }

    [StorageFact]
    [TestKind(TestKind.ProcessAndHttp)]
    public async Task AReadAnswersWhileManyWritesWaitForAHeldDatabase()
    {
        // Eight seconds outlast the delay and the read, so the writes are still waiting and not
        // refused as busy; the high rate limits keep them from being answered 429.
        using var host = RunningHost.Start("--Backend:BusyTimeoutSeconds=8", "--Backend:RateLimit:Burst=1000", "--Backend:RateLimit:PermitsPerSecond=1000");
        var p = host.NewPlayer();
        Task<HttpResponseMessage>[] writes;
        using (host.Storage.HoldWrites())
        {
            // As many as may wait at once: each holds a server thread while it waits.
            writes = Enumerable.Range(0, BackendService.MaxWaitingWriters)
                .Select(i => host.Http.SendAsync(Request("SetPlayerData", RunningHost.Json(new SetPlayerDataRequest("Stats", $"w{i}")), p.Token)))
                .ToArray();
            // Gives the writes time to arrive and start waiting; without it the read might be
            // served before they hold their threads.
            await Task.Delay(500);

            using var read = await host.Http.SendAsync(Request("GetPlayerData", RunningHost.Json(new GetPlayerDataRequest(["Stats"])), p.Token));

            Assert.Equal(200, (int)read.StatusCode);
            // Checked while the database is still held, so the read cannot have waited for the
            // writes.
            Assert.All(writes, w => Assert.False(w.IsCompleted, "a write answered before the read"));
        }
        foreach (var w in writes)
        {
            using var answer = await w;
            Assert.Equal(200, (int)answer.StatusCode);
        }
    }

    [Theory]
    [InlineData(10, 15, 10)]
    [InlineData(10, 5, 4)]
    [InlineData(30, 0.5, 0)]
    public void AWriteGivesUpWaitingBeforeTheRequestTimesOut(double busySeconds, double requestSeconds, double waitSeconds)
    {
        // A wait of 10 fits within 15 and stays; a request limit of 5 cuts it to 4, leaving a
        // second to answer; a limit of 0.5 gives 0, not a negative wait.
        var options = new HostSettings { BusyTimeoutSeconds = busySeconds, RequestTimeoutSeconds = requestSeconds }.ToBackendOptions();
        Assert.Equal(TimeSpan.FromSeconds(waitSeconds), options.BusyTimeout);
    }

    /// <summary>
    /// Makes a new message for each call, as an HttpRequestMessage can be sent only once.
    /// </summary>
    private static HttpRequestMessage Request(string operation, string json, string token) =>
        new(HttpMethod.Post, RunningHost.OperationPath(operation))
        {
            Content = new StringContent(json, Encoding.UTF8, "application/json"),
            Headers = { Authorization = new AuthenticationHeaderValue("Bearer", token) },
        };
}
