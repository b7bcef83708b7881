
/*
 * Checks which address the rate limit counts a request against. CreatePlayerFrom posts with a
 * chosen X-Forwarded-For header, and the test uses up one forwarded address's budget before trying
 * another, with and without loopback set as a known proxy.
 */
namespace RiziVari.Backend.Tests.Host;

/// <summary>Behind a reverse proxy every request comes from the proxy; the limit must still count clients.</summary>
[TestKind(TestKind.ProcessAndHttp)]
public sealed class ProxyRateLimitTests
{
    private static int CreatePlayerFrom(RunningHost host, string forwardedFor)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, RunningHost.OperationPath("CreatePlayer"))
        {
            Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json"),
        };
        message.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = host.Http.Send(message);
        return (int)response.StatusCode;
    }

    [StorageTheory]
    [InlineData(true, 200)]
    [InlineData(false, 429)]
    public void ForwardedClientsGetTheirOwnBudgetOnlyFromATrustedProxy(bool trustLoopbackProxy, int secondClientStatus)
    {
        // Two requests are allowed at once and nothing is refilled for an hour, so the third is
        // refused however slowly the test runs.
        string[] settings = ["--Backend:RateLimit:Burst=2", "--Backend:RateLimit:PermitsPerSecond=1", "--Backend:RateLimit:ReplenishSeconds=3600"];
        using var host = RunningHost.Start(trustLoopbackProxy ? [.. settings, "--Backend:KnownProxies:0=127.0.0.1"] : settings);

        Assert.Equal([200, 200, 429], Enumerable.Range(0, 3).Select(_ => CreatePlayerFrom(host, "203.0.113.7")));
        // With the proxy known, the second address has a fresh budget and gets 200. Otherwise both
        // count as the one loopback sender, whose budget is spent, and it gets 429.
        Assert.Equal(secondClientStatus, CreatePlayerFrom(host, "198.51.100.9"));
    }
}
