/*
 * Fills a place in the provider lists without ever being chosen: its readiness answers are all
 * false, so lookups pass on to the next entry.
 */
using static RiziVari.Game.Core.Config.Constants.AdConstants.Placements;

namespace RiziVari.Game.Economy.Ads;

/// <summary>A second network that is never ready.</summary>
public sealed class IronSourceAdProvider : Behaviour, IAdProvider
{
    public bool HasRewardedVideo(RewardedVideo placement) => false;

    public void ShowRewardedVideo(RewardedVideo placement)
    {
    }

    /// <summary>
    /// This one does get called, since the manager requests from providers without a ready
    /// interstitial, and it does nothing.
    /// </summary>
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

    public string GetNetworkName() => "ironSource";
}
