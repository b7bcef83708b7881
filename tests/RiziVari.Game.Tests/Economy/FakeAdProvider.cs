/*
 * Answers the readiness questions from public flags the test sets, and writes each request and
 * show to Calls as the method's name, a space and the placement. Showing a rewarded or
 * interstitial ad also reports its opening to AdManager within the same call. A rewarded ad then
 * stays open until the test ends it through FinishRewarded.
 */
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Platform;
using static RiziVari.Game.Core.Config.Constants.AdConstants.Placements;

namespace RiziVari.Game.Tests.Economy;

/// <summary>An ad network whose readiness the test sets and whose calls it records.</summary>
public sealed class FakeAdProvider : IAdProvider
{
    public string Name = "Fake";
    public bool RewardedReady;
    public bool InterstitialReady;
    public bool BannerReady;
    public bool BannerVisible;
    public readonly List<string> Calls = new();

    public bool HasRewardedVideo(RewardedVideo placement) => RewardedReady;

    public void ShowRewardedVideo(RewardedVideo placement)
    {
        Calls.Add("ShowRewardedVideo " + placement);
        AdManager.OnAdOpened();
    }

    public void RequestInterstitial(Interstitals placement) => Calls.Add("RequestInterstitial " + placement);

    public bool HasInterstitial(Interstitals placement) => InterstitialReady;

    public void ShowInterstitial(Interstitals placement)
    {
        Calls.Add("ShowInterstitial " + placement);
        AdManager.OnAdOpened();
    }

    public void RequestBanner(Banners placement) => Calls.Add("RequestBanner " + placement);

    public bool HasBanner(Banners placement) => BannerReady;

    public void ShowBanner(Banners placement)
    {
        Calls.Add("ShowBanner " + placement);
        // Becomes visible whatever BannerReady says; HideBanner clears the flag again but leaves
        // no entry in Calls.
        BannerVisible = true;
    }

    public void HideBanner() => BannerVisible = false;

    public bool IsBannerVisible() => BannerVisible;

    public string GetNetworkName() => Name;

    /// <summary>The network's report of a rewarded ad that ended, then its close.</summary>
    public void FinishRewarded(AdShowResult result)
    {
        // The placement reported is shopFreeCoins whichever one was shown. A result other than
        // Finished or Skipped counts as an error.
        if (result == AdShowResult.Finished) AdManager.RewardedVideoRewarded(RewardedVideo.shopFreeCoins.ToString());
        else if (result == AdShowResult.Skipped) AdManager.OnRewardedVideoCancelled(RewardedVideo.shopFreeCoins.ToString());
        else AdManager.RewardedVideoError("failed");
        // The close follows all three outcomes, so AdManager hears the result first.
        AdManager.OnRewardedAdClosed();
    }
}
