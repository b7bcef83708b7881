/*
 * Pairs a readiness question with a show call for each ad format, so the manager can walk its list
 * and use the first network that answers yes.
 */
using static RiziVari.Game.Core.Config.Constants.AdConstants.Placements;

namespace RiziVari.Game.Economy.Ads;

/// <summary>One ad network as the mediation sees it.</summary>
public interface IAdProvider
{
    bool HasRewardedVideo(RewardedVideo placement);

    /// <summary>
    /// Returns no result: the outcome comes back through AdManager's static calls.
    /// </summary>
    void ShowRewardedVideo(RewardedVideo placement);

    void RequestInterstitial(Interstitals placement);

    bool HasInterstitial(Interstitals placement);

    void ShowInterstitial(Interstitals placement);

    void RequestBanner(Banners placement);

    bool HasBanner(Banners placement);

    void ShowBanner(Banners placement);

    void HideBanner();

    bool IsBannerVisible();

    string GetNetworkName();
}
