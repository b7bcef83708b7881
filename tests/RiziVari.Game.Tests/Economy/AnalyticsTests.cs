/*
 * Sends a fixed set of events through AnalyticsManager and the ad provider and reads AnalyticsLog
 * to see which got through under each state of consent. The constructor initialises the framework,
 * adds both managers and runs a frame; each test then switches consent and calls
 * SendTheGamesEvents. Tests filter the log by service with Lines and compare what Tail leaves of
 * each line.
 */
using RiziVari.Game.Core;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Analytics;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Online.Notifications;
using RiziVari.Game.Platform;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Economy;

/// <summary>What reaches the analytics log in the data folder as consent comes and goes.</summary>
public class AnalyticsTests : GameTest
{
    public AnalyticsTests()
    {
        GameFramework.Initialise(); // nothing collects before the first scene
        new SceneObject("GameAnalytics").AddComponent<AnalyticsManager>();
        new SceneObject("Attribution").AddComponent<AppsFlyerManager>();
        Frames(1);
    }

    /// <summary>
    /// The spaces around the name make it match as a whole field and not as part of a longer word.
    /// </summary>
    private static string[] Lines(string service) => AnalyticsLog.Lines().Where(l => l.Contains(" " + service + " ")).ToArray();

    /// <summary>
    /// Answers the age question first and then records the analytics choice, so the given flag is
    /// the only thing that differs between calls.
    /// </summary>
    private static void Consent(bool given)
    {
        PrivacyManager.SetOverAgeOfConsent();
        PrivacyManager.SetAnalyticsConsent(given);
    }

    private static void SendTheGamesEvents()
    {
        AnalyticsManager.LogCustomEvent(AnalyticsConstants.Events.Metrics.SinglePlayer_MatchStart, 1);
        AnalyticsManager.ResourceSourceEvent("COINS", 25, AnalyticsConstants.ItemCategories.Shop, "RewardedAdCoins");
        // An amount of zero: the consent test expects only the source line among the resource
        // events, so this one must not be written.
        AnalyticsManager.ResourceSinkEvent("COINS", 0, AnalyticsConstants.ItemCategories.SinglePlayer, "CoinsCollected");
        PrimaryAdProviderView();
    }

    private static void PrimaryAdProviderView()
    {
        // An ad view as the network reports it: only the attribution service hears it.
        var provider = new SceneObject("Primary Ads").AddComponent<PrimaryAdProvider>();
        provider.OnAdsDidFinish("interstitialSinglePlayer", AdShowResult.Finished);
        // Removed at once so that repeated sends in one test do not pile up providers in the
        // scene.
        SceneObject.DestroyImmediate(provider.SceneObject);
    }

    [Fact]
    public void BeforeConsentNothingIsWrittenAndAfterItTheEventsArrive()
    {
        SendTheGamesEvents();
        Assert.Empty(AnalyticsLog.Lines());
        Assert.True(AttributionService.IsStopped);

        Consent(true);
        SendTheGamesEvents();
        // One line although the event was sent twice: what was sent before consent is dropped, not
        // kept for later.
        Assert.Equal(["design Metric:SinglePlayer:MatchStart 1"], Lines("GameAnalytics").Where(l => l.Contains("design")).Select(Tail));
        Assert.Equal(["resource Source COINS 25 Shop RewardedAdCoins"], Lines("GameAnalytics").Where(l => l.Contains("resource")).Select(Tail));
        Assert.Equal(["event ad_view_primaryads"], Lines("Attribution").Select(Tail));
        // The runtime's own service was disabled before consent in this process and stays so.
        Assert.Empty(Lines("RuntimeAnalytics"));
    }

    /// <summary>
    /// Cuts off the first two space-separated fields, the second being the service, so "a
    /// GameAnalytics design X 1" becomes "design X 1".
    /// </summary>
    private static string Tail(string line) => line[(line.IndexOf(' ', line.IndexOf(' ') + 1) + 1)..];

    [Fact]
    public void WithdrawnConsentStopsSubmissionAndAttributionAndGivingItAgainResumesThemWithoutASecondStart()
    {
        Consent(true);
        Assert.True(AttributionService.IsStarted);
        Consent(false);
        SendTheGamesEvents();
        Assert.Empty(AnalyticsLog.Lines());
        Assert.True(AttributionService.IsStopped);

        FirebaseManager.OnTokenReceived("push-token");
        Frames(1);
        // The token arrived while attribution was stopped; it has to be kept, because the same
        // token is expected after consent returns without being received again.
        Assert.Null(AttributionService.UninstallToken); // not handed over while stopped

        Consent(true);
        Frames(2);
        SendTheGamesEvents();
        // Only the ad view sent after consent returned is logged; the one reported in between is
        // not delivered late.
        Assert.Single(Lines("Attribution"));
        Assert.Equal("push-token", AttributionService.UninstallToken);
        Assert.True(AppsFlyerManager.tokenSent);
    }

    /// <summary>
    /// The middle segment decides: ResumeFirstMatch has 6 + 5 + 5 = 16 characters and passes, and
    /// the added X makes 17.
    /// </summary>
    [Theory]
    [InlineData("Tutorial_ResumeFirstMatch_Complete", false)]
    [InlineData("Tutorial_ResumeFirstMatchX_Complete", true)]
    public void ADebugBuildLogsAnEventSegmentOverSixteenCharactersAndSendsItAnyway(string name, bool logged)
    {
        DebugRizivari.debugBuildOverride = true;
        Consent(true);
        AnalyticsManager.LogCustomEvent(name, 1);
        Assert.Equal(logged, LoggedError("Game Analytics event segment over 16 characters long"));
        // Holds for both rows, since the error is a warning to developers and does not hold the
        // event back.
        Assert.Single(Lines("GameAnalytics"));
    }
}
