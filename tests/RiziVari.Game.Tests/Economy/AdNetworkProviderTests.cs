/*
 * Runs PrimaryAdProvider through AdManager against the simulated AdNetwork, whose state is static
 * and is what the tests read back. Each test settles the age question through PrivacyManager,
 * installs the provider with AddProvider and then runs frames, because starting, loading and
 * showing advance with the frame loop. Requests go from the game to AdManager, on to the provider
 * and then to the network; results come back through OnAdsDidFinish, OnBannerShow or the overlay's
 * Close.
 */
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Platform;
using static RiziVari.Game.Core.Config.Constants.AdConstants.Placements;

namespace RiziVari.Game.Tests.Economy;

/// <summary>The one real network over the ad SDK's stand-in: its start after the age question, its ids, the banner kept as wanted and the results.</summary>
public class AdNetworkProviderTests : AdTest
{
    /// <summary>
    /// Takes the place of the scripted provider that the AdTest constructor put in the three static
    /// lists, so an ad can only come from the one returned here. No frame runs inside, so callers
    /// run some before they expect the network to have started.
    /// </summary>
    private PrimaryAdProvider AddProvider()
    {
        var provider = new SceneObject("Primary Ads").AddComponent<PrimaryAdProvider>();
        AdManager.rewardedVideoProviders.Clear();
        AdManager.interstitialProviders.Clear();
        AdManager.bannerProviders.Clear();
        AdManager.rewardedVideoProviders.Add(provider);
        AdManager.interstitialProviders.Add(provider);
        AdManager.bannerProviders.Add(provider);
        return provider;
    }

    [Fact]
    public void TheNetworkStartsOnlyOnceTheAgeIsAnsweredAndOnlyOnce()
    {
        AddProvider();
        // Thirty frames pass without an answer, against the two that suffice after it below, so
        // the network staying off is not just a late start.
        Frames(30);
        Assert.False(AdNetwork.IsInitialised);
        Assert.False(AdManager.HasRewardedVideoReady(RewardedVideo.shopFreeCoins));

        PrivacyManager.SetOverAgeOfConsent();
        Frames(2);
        Assert.True(AdNetwork.IsInitialised);
        Assert.Equal(PrimaryAdProvider.appId, AdNetwork.GameId);

        // Overwrites the game id with a marker. A second start by the new component would put a
        // real app id back, so finding "probe" afterwards proves that none took place.
        AdNetwork.Initialize("probe", false);
        new SceneObject("Second copy").AddComponent<PrimaryAdProvider>();
        Frames(2);
        Assert.Equal("probe", AdNetwork.GameId); // a second provider does not start the SDK again
    }

    /// <summary>
    /// The id depends on both inputs and the name on age alone: rows two and three share the
    /// child-directed id but differ in name.
    /// </summary>
    public static TheoryData<bool, bool, string, string> Identities => new()
    {
        // of age, child-safe chosen -> game id, network name
        { true, false, PrimaryAdProvider.appId, "PrimaryAds" },
        { true, true, PrimaryAdProvider.appIdCOPPA, "PrimaryAds" },
        { false, false, PrimaryAdProvider.appIdCOPPA, "PrimaryAdsCOPPA" },
    };

    [Theory]
    [MemberData(nameof(Identities))]
    public void AYoungerPlayerOrAChildSafeChoiceGetsTheChildDirectedIdWhileTheNameFollowsTheAge(bool ofAge, bool childSafe, string gameId, string name)
    {
        if (ofAge) PrivacyManager.SetOverAgeOfConsent();
        else PrivacyManager.SetUnderAgeOfConsent();
        // Set before the provider is added, because the id is picked when the network starts
        // within the next two frames, and it does not start again for a later choice.
        AdsEnabledManager.ChildSafeAdsEnabled = childSafe;
        var provider = AddProvider();
        Frames(2);
        Assert.Equal(gameId, AdNetwork.GameId);
        Assert.Equal(name, provider.GetNetworkName());
        // Consent metadata is written only for the younger player; a player of age leaves the
        // entry null even with child-safe ads chosen.
        Assert.Equal(ofAge ? null : "false", AdNetwork.GetMetaData("gdpr", "consent"));
    }

    [Fact]
    public void AWatchedRewardedVideoPaysOnCloseAndASkippedOnePaysNothing()
    {
        PrivacyManager.SetOverAgeOfConsent();
        AddProvider();
        // At 60 frames a second this load takes about 60 frames, so the 90 frames run after each
        // ShowRewardedVideo cover both the load and the opening.
        AdNetwork.SetLoadSeconds("shopFreeCoins", 1);
        Frames(2);
        var paid = 0;
        var cancelled = 0;
        var views = 0;
        PrimaryAdProvider.onAdView += () => views++;
        AdManager.ShowRewardedVideo(RewardedVideo.shopFreeCoins, () => paid++, () => cancelled++, null);
        Frames(90);
        Assert.Equal("shopFreeCoins", AdNetwork.Showing);

        var overlay = SceneObject.FindAll<AdNetworkOverlay>().Single();
        // Six seconds, long enough for the countdown to end, which makes Close report a finished
        // video instead of a skipped one.
        Frames(60 * 6);
        overlay.Close(); // after the countdown: finished
        Assert.Equal((1, 0, 1), (paid, cancelled, views));
        Assert.False(AdManager.ShowingAd);

        AdManager.ShowRewardedVideo(RewardedVideo.shopFreeCoins, () => paid++, () => cancelled++, null);
        Frames(90);
        overlay.Close(); // during the countdown: skipped
        // The skipped video still raises onAdView, so views reaches 2 while paid stays at 1.
        Assert.Equal((1, 1, 2), (paid, cancelled, views));
        Assert.False(AdManager.RewardedVideoInProgress);
    }

    [Fact]
    public void AFinishedInterstitialClosesWithoutAnyRewardAndNoFillLeavesEveryPlacementEmpty()
    {
        PrivacyManager.SetOverAgeOfConsent();
        var provider = AddProvider();
        Frames(2);
        var views = 0;
        PrimaryAdProvider.onAdView += () => views++;
        // The interstitial is shown with onlyShowIfReady, so it has to be requested and given time
        // to load first.
        AdManager.RequestInterstitial(Interstitals.interstitialSinglePlayer);
        Frames(150);
        var finished = false;
        AdManager.ShowInterstitial(Interstitals.interstitialSinglePlayer, () => finished = true, onlyShowIfReady: true);
        Frames(2);
        Assert.Equal("interstitialSinglePlayer", AdNetwork.Showing);
        // Reports the result straight to the provider, without going through the overlay.
        provider.OnAdsDidFinish("interstitialSinglePlayer", AdShowResult.Finished);
        Frames(2);
        Assert.True(finished);
        Assert.Equal(1, views);
        // Zero shows that the close was matched to the show; a count left above zero would mean
        // AdManager still believes content is on screen.
        Assert.Equal(0, AdManager.DisplayingContentCount);

        AdNetwork.NoFill = true;
        // As long as the wait that was enough to load the interstitial above, so the placements
        // are empty for lack of fill and not for lack of time.
        Frames(150);
        Assert.False(AdManager.HasInterstitialReady(Interstitals.interstitialSinglePlayer));
        Assert.False(AdManager.HasRewardedVideoReady(RewardedVideo.shopFreeCoins));
    }

    [Fact]
    public void TheBannerIsKeptAsTheGameWantsItWhateverTheNetworkDoes()
    {
        PrivacyManager.SetOverAgeOfConsent();
        var provider = AddProvider();
        Frames(2);
        AdManager.RequestBanner(Banners.bannerMainMenu);
        Frames(150);
        AdManager.ShowBanner(Banners.bannerMainMenu);
        Frames(2);
        Assert.True(AdManager.IsBannerVisible());
        Assert.Equal(AdBannerPosition.TopCenter, AdNetwork.BannerPosition);

        AdNetwork.HideBanner(destroy: false); // the network hides it on its own
        Assert.False(AdNetwork.BannerVisible);
        // The game never withdrew its wish for a banner, so the provider has to bring it back
        // within two frames and without another ShowBanner call.
        Frames(2);
        Assert.True(AdNetwork.BannerVisible);
        Assert.True(AdManager.IsBannerVisible());

        AdManager.HideBanner();
        Frames(2);
        Assert.False(AdManager.IsBannerVisible());
        provider.OnBannerShow(); // the network reports a banner shown after the game hid it
        // No frame runs after the report, so the provider must hide the banner inside OnBannerShow
        // itself.
        Assert.False(AdNetwork.BannerVisible);
        Assert.False(provider.IsBannerVisible());
    }
}
