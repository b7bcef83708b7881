/*
 * Checks the limits from both ends: HostSettings without any values must convert to options equal
 * to a new BackendOptions, and limits given on the command line must change what a running host
 * answers. The second test sets two very low limits, creates one player and steps just over each
 * limit.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Core;
using RiziVari.Backend.Host;

namespace RiziVari.Backend.Tests.Host;

/// <summary>The host's "Backend:Limits" settings reach the service, and left alone they are the in-process service's.</summary>
public class LimitSettingsTests
{
    [Fact]
    public void UnsetLimitsAreTheInProcessDefaults() => Assert.Equal(new BackendOptions(), new HostSettings().ToBackendOptions());

    [StorageFact]
    [TestKind(TestKind.ProcessAndHttp)]
    public void EachLimitIsASettingOfTheHost()
    {
        using var host = RunningHost.Start("--Backend:Limits:MaxCoinsPerCall=10", "--Backend:Limits:MaxOwnMatches=1");
        var player = host.NewPlayer();

        // 11 coins is one more than the 10 allowed, so the call is refused with 400.
        var coins = host.Call<CurrencyChangeResponse>("AddCurrencyBalance", RunningHost.Json(new CurrencyChangeRequest(CurrencyKeys.Coins, 11)), player.Token);
        var match = RunningHost.Json(new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch });
        // The same request is sent twice: the first match uses up the single one allowed, so the
        // second gets 409.
        var first = host.Call<MatchResponse>("CreateMatch", match, player.Token);
        var second = host.Call<MatchResponse>("CreateMatch", match, player.Token);

        Assert.Equal((400, ErrorCodes.InvalidRequest), (coins.Status, coins.Error?.ErrorCode));
        Assert.Equal(200, first.Status);
        Assert.Equal((409, ErrorCodes.TooManyOwnMatches), (second.Status, second.Error?.ErrorCode));
    }
}
