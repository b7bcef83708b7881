/*
 * Drives the static AdManager against the fake Network that AdTest supplies, and reads back the
 * network calls, the events and the callbacks. A rewarded request waits over several frames for a
 * ready video, is shown, and ends with exactly one outcome: paid, cancelled or failed. Tests
 * therefore set readiness and connection first, make the request, run frames, and then finish or
 * close the ad themselves. Sixty frames make one second, and the waits are measured in frames on
 * that basis.
 */
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens;
using static RiziVari.Game.Core.Config.Constants.AdConstants.Placements;

namespace RiziVari.Game.Tests.Economy;

/// <summary>The gates of interstitials and banners, and the rewarded flow from request to reward.</summary>
public class AdMediationTests : AdTest
{
    /// <summary>
    /// The first two rows pass, so the session limit is "at least 3". Each refused row differs from
    /// the first in a single value, which tests every gate alone.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, bool> Gates => new()
    {
        // session, tutorial done, ad removal owned, online -> interstitial shown
        { 3, true, false, true, true },
        { 4, true, false, true, true },
        { 2, true, false, true, false },
        { 1, true, false, true, false },
        { 3, false, false, true, false },
        { 3, true, true, true, false },
        { 3, true, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void InterstitialsAndBannersWaitForTheThirdSessionAndTheTutorialAndStopWithAdRemovalOrOffline(
        int session, bool tutorialDone, bool adsRemoved, bool online, bool shown)
    {
        SessionManager.Session = session;
        TutorialFlowController.TutorialComplete = tutorialDone;
        if (adsRemoved) InventoryManager.AddItemLocal(InventoryManager.RemoveAdsItemKey, 1);
        Reachability.Override = () => online;
        // The network has both ads ready, so a refusal can come only from the gates.
        Network.InterstitialReady = Network.BannerReady = true;
        var events = new List<AdEvents>();
        AdManager.onAdEvent += (_, e, _, _) => events.Add(e);

        var finished = false;
        AdManager.ShowInterstitial(Interstitals.interstitialHeadToHead, () => finished = true);
        AdManager.ShowBanner(Banners.bannerMainMenu);

        Assert.Equal(shown, Network.Calls.Contains("ShowInterstitial interstitialHeadToHead"));
        Assert.Equal(shown, Network.Calls.Contains("ShowBanner bannerMainMenu"));
        Assert.Equal(!shown, finished); // not shown: the caller goes on at once
        // The two attempts are one for the interstitial and one for the banner; a refused request
        // raises no event.
        Assert.Equal(shown ? [AdEvents.Attempt, AdEvents.Attempt] : [], events);
        // The offline row ends here, so the two flags are compared only while there is a
        // connection.
        if (!online) return;
        Assert.Equal(shown, AdsEnabledManager.IntersitialsEnabled);
        Assert.Equal(shown, AdsEnabledManager.BannerAdsEnabled);
    }

    /// <summary>
    /// The last two rows repeat the count of 0, which alone would show the ad, so ad removal or the
    /// bought world must be what stops it.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, true)]
    [InlineData(1, false, false, false)]
    [InlineData(2, false, false, false)]
    [InlineData(3, false, false, true)]
    [InlineData(4, false, false, false)]
    [InlineData(0, true, false, false)]
    [InlineData(0, false, true, false)]
    public void AfterAFinishedTurnTheInterstitialComesWithNoneOrThreeGamesWaitingNeverAfterAdRemovalNorInABoughtWorld(
        int waiting, bool adsRemoved, bool boughtWorld, bool shown)
    {
        Games.WorldsFixture.Install();
        var pirates = CourseManager.GetWorldInfo(WorldId.Pirates)!;
        // Pirates is locked by default and bought with its own inventory key, so owning that one
        // item is what makes it a bought world.
        pirates.unlockedByDefault = false;
        pirates.purchaseKey = pirates.inventoryKey;
        if (boughtWorld) InventoryManager.AddItemLocal(pirates.inventoryKey, 1);
        // The login makes "me" the local player, whose turns are counted in the games added below.
        ChilliConnectManager.CompleteLogin("me");
        for (var i = 0; i < waiting; i++)
            GamesManager.GetLocalGames().Add(new RiziVariGame { gameId = "g" + i, gameType = RiziVariGame.GameType.SinglePlayer, playerIds = ["me", "bot"], course = ["Pirates_1"] });
        if (adsRemoved) InventoryManager.AddItemLocal(InventoryManager.RemoveAdsItemKey, 1);
        // This game is not added to the local games, so the finished turn does not count among
        // those waiting.
        var played = new RiziVariGame { course = ["Pirates_1"], playerIds = ["me", "bot"] };
        // Guards the setup: if the added games were not counted as available turns, the decision
        // below would be tested with the wrong number.
        Assert.Equal(waiting, GamesManager.GetOnlineTurnsAvailable());
        Assert.Equal(shown, CasualVsGameController.ShouldShowInterstital(new Turn(played, 0, 0, 8)));
    }

    [Fact]
    public void AnInterstitialRunsItsFinishActionOnlyAfterItCloses()
    {
        Network.InterstitialReady = true;
        var finished = false;
        AdManager.ShowInterstitial(Interstitals.interstitialDailyCup, () => finished = true);
        // The ad is open during these frames, and time alone must not let the caller go on.
        Frames(3);
        Assert.False(finished);
        Assert.True(AdManager.ShowingAd);
        // The test plays the network's part and reports the close; the finish action may take one
        // more frame.
        AdManager.OnAdClosed();
        Frames(1);
        Assert.True(finished);
        Assert.Equal((Interstitals.interstitialDailyCup, "Fake"), AdManager.LastInterstitial);

        finished = false;
        // With no placement set there is nothing to show, so the action has to run within the
        // call, without a frame.
        AdManager.ShowInterstitial(Interstitals.NotSet, () => finished = true);
        Assert.True(finished);
    }

    [Fact]
    public void ASecondRewardedRequestWhileOneIsInProgressIsRefusedAndTheFirstCallerIsPaid()
    {
        Network.RewardedReady = true;
        var paid = new List<string>();
        var refused = false;
        AdManager.ShowRewardedVideo(RewardedVideo.shopFreeCoins, () => paid.Add("first"), null, null);
        // A frame lets the waiting request find the ready video and show it, so the second request
        // arrives while the first is on screen.
        Frames(1);
        AdManager.ShowRewardedVideo(RewardedVideo.rewardedVideoTest, () => paid.Add("second"), null, () => refused = true);
        // The refusal arrives through the failure callback within the call itself.
        Assert.True(refused);
        Assert.True(LoggedError("is in progress"));

        Network.FinishRewarded(AdShowResult.Finished);
        // The second placement's reward must not be paid here: its callbacks may not replace those
        // of the request in progress.
        Assert.Equal(["first"], paid);
        Assert.False(AdManager.RewardedVideoInProgress);

        // The request has ended: the next one is taken and pays its own caller.
        AdManager.ShowRewardedVideo(RewardedVideo.shopFreeCoins, () => paid.Add("third"), null, null);
        Frames(1);
        Network.FinishRewarded(AdShowResult.Finished);
        Assert.Equal(["first", "third"], paid);
    }

    [Fact]
    public void TheRewardIsPaidOnCloseOnceAndASkippedOrFailedAdPaysNothing()
    {
        Network.RewardedReady = true;
        var paid = 0;
        var cancelled = 0;
        var failed = 0;
        var events = new List<AdEvents>();
        AdManager.onAdEvent += (_, e, _, _) => events.Add(e);
        void Request() => AdManager.ShowRewardedVideo(RewardedVideo.shopFreeCoins, () => paid++, () => cancelled++, () => failed++);

        Request();
        Frames(1);
        // The network reports the reward while the ad is still open. It is only noted then, and
        // paid when the ad closes.
        AdManager.RewardedVideoRewarded("shopFreeCoins");
        Assert.Equal(0, paid); // still on screen
        AdManager.OnRewardedAdClosed();
        // A repeated close must neither pay again nor upset the count of open ads, which is
        // checked at the end.
        AdManager.OnRewardedAdClosed();
        Assert.Equal(1, paid);

        Request();
        Frames(1);
        Network.FinishRewarded(AdShowResult.Skipped);
        Request();
        Frames(1);
        Network.FinishRewarded(AdShowResult.Failed);
        // One request ended each way, finished, skipped and failed, and each raised only its own
        // counter.
        Assert.Equal((1, 1, 1), (paid, cancelled, failed));
        Assert.Equal([AdEvents.Attempt, AdEvents.Rewarded, AdEvents.Attempt, AdEvents.Skipped, AdEvents.Attempt, AdEvents.Failed], events);
        Assert.Equal(0, AdManager.DisplayingContentCount);
        Assert.False(AdManager.ShowingAd);
    }

    [Fact]
    public void AVideoReadyWithinTenSecondsOfRealTimeIsShownOtherwiseTheTryAgainPopupCancels()
    {
        var cancelled = 0;
        Time.TimeScale = 0; // the wait runs on real time
        AdManager.ShowRewardedVideo(RewardedVideo.shopFreeCoins, null, () => cancelled++, null);
        Frames(240); // 4 s
        // No video is on screen yet; the wait itself already counts as showing an ad.
        Assert.True(AdManager.IsShowingAd());
        Network.RewardedReady = true;
        Frames(1);
        Assert.Contains("ShowRewardedVideo shopFreeCoins", Network.Calls);
        Network.FinishRewarded(AdShowResult.Skipped);
        Assert.Equal(1, cancelled);

        Network.RewardedReady = false;
        AdManager.ShowRewardedVideo(RewardedVideo.shopFreeCoins, null, () => cancelled++, null);
        const string noVideos = "There are no videos to watch right now. Please try again later.";
        // 590 frames are about 9.8 s and the 20 after them make about 10.2 s, so the two checks
        // stand on either side of the ten-second limit.
        Frames(590);
        Assert.NotEqual(noVideos, TopPopup()?.message?.Text);
        Frames(20);
        var tryAgain = TopPopup()!;
        Assert.Equal(noVideos, tryAgain.message!.Text);
        // The request stays open while the popup is up, and the cancel comes only once OK is
        // pressed.
        Assert.True(AdManager.RewardedVideoInProgress);
        Press(tryAgain, "OK");
        Frames(1);
        Assert.Equal(2, cancelled);
        Assert.False(AdManager.RewardedVideoInProgress);
    }

    [Fact]
    public void ClosingTheLoadingPopupEndsTheWaitAndCancelsOnce()
    {
        var cancelled = 0;
        // No video is ever ready here, so closing the popup is what ends the wait.
        AdManager.ShowRewardedVideo(RewardedVideo.shopFreeCoins, null, () => cancelled++, null);
        Frames(2);
        TopPopup()!.Dismiss();
        // The extra frames give a wait that was still running the chance to cancel a second time.
        Frames(3);
        Assert.Equal(1, cancelled);
        Assert.False(AdManager.RewardedVideoInProgress);
    }

    [Fact]
    public void OfflineARewardedRequestOnlySaysSo()
    {
        Reachability.Override = () => false;
        // A video is ready, so only the missing connection can stop the request.
        Network.RewardedReady = true;
        var called = false;
        // All three callbacks set the same flag, so a single check shows that none of them ran.
        AdManager.ShowRewardedVideo(RewardedVideo.shopFreeCoins, () => called = true, () => called = true, () => called = true);
        Frames(1);
        Assert.Equal("Videos need an internet connection. Please check yours and try again.", TopPopup()!.message!.Text);
        Assert.False(called);
        Assert.False(AdManager.RewardedVideoInProgress);
        Assert.Empty(Network.Calls);
    }

    [Fact]
    public void AvailabilityIsCheckedAtOnceThenTwiceThreeSecondsApartAfterEachClosedAd()
    {
        var counting = new CountingProvider();
        // The counting provider replaces the whole list, so its counter sees every availability
        // check.
        AdManager.rewardedVideoProviders.Clear();
        AdManager.rewardedVideoProviders.Add(counting);
        var changed = 0;
        AdManager.onRewardedVideoAdChanged += () => changed++;
        Frames(1);
        Assert.Equal(1, counting.Checks);
        Frames(60 * 10);
        Assert.Equal(3, counting.Checks); // at 0, 3 and 6 seconds, then no more
        Assert.Equal(0, changed);

        AdManager.OnAdClosed();
        // Ready is set before the next frame, so the first check of the new round succeeds and
        // raises the change event once.
        counting.Ready = true;
        Frames(60 * 10);
        Assert.Equal(4, counting.Checks); // the first success stops the poll
        Assert.Equal(1, changed);
    }

    [Fact]
    public void WithTheDefaultProviderSwitchedOffInADebugBuildTheOnlyNetworkIsNeverUsed()
    {
        // The override comes first, as switching the default provider off is tested for a debug
        // build.
        DebugRizivari.debugBuildOverride = true;
        AdManager.DisableDefaultAdProvider();
        // The network claims to have everything ready, so each false below must come from the
        // switch.
        Network.RewardedReady = Network.InterstitialReady = Network.BannerReady = true;
        Assert.False(AdManager.HasRewardedVideoReady(RewardedVideo.shopFreeCoins));
        Assert.False(AdManager.HasInterstitialReady(Interstitals.testing));
        Assert.False(AdManager.HasBannerReady(Banners.bannerTest));
        AdManager.EnableDefaultAdProvider();
        Assert.True(AdManager.HasBannerReady(Banners.bannerTest));
    }

    [Fact]
    public void OpensAndClosesNeverCountBelowZero()
    {
        AdManager.OnAdOpened();
        AdManager.OnAdOpened();
        AdManager.OnAdClosed();
        AdManager.OnAdClosed();
        // The third close has no matching open: the count goes 2, 1, 0 and then stays at 0.
        AdManager.OnAdClosed();
        Assert.Equal(0, AdManager.DisplayingContentCount);
        Assert.False(AdManager.PausedFromHere);
    }

    /// <summary>
    /// Answers only the rewarded video check, from a flag the test sets, and counts how often it is
    /// asked. The other members do nothing or report that no ad is there.
    /// </summary>
    private sealed class CountingProvider : IAdProvider
    {
        public int Checks;
        public bool Ready;

        public bool HasRewardedVideo(RewardedVideo placement)
        {
            // Counted before the answer is given, so checks that find nothing count too.
            Checks++;
            return Ready;
        }

        public void ShowRewardedVideo(RewardedVideo placement)
        {
        }

        public void RequestInterstitial(Interstitals placement)
        {
        }

        public bool HasInterstitial(Interstitals placement) => false;

        public void ShowInterstitial(Interstitals placement)
        {
        }

        public void RequestBanner(Banners placement)
        {
        }

        public bool HasBanner(Banners placement) => false;

        public void ShowBanner(Banners placement)
        {
        }

        public void HideBanner()
        {
        }

        public bool IsBannerVisible() => false;

        public string GetNetworkName() => "Counting";
    }
}
