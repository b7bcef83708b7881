/*
 * Shows banners through the first usable provider that has one, and remembers its placement and
 * network for event reports. ShowBanner checks the connection and whether banners are enabled,
 * then ShowBannerInternal picks the provider. HideBanner only raises shouldHideBanner, while
 * HideBannerInternal clears the record and hides the banners.
 */
using static RiziVari.Game.Core.Config.Constants.AdConstants.Placements;

namespace RiziVari.Game.Economy.Ads;

public sealed partial class AdManager
{
    private static Banners currentBannerPlacement;
    private static string? currentBannerNetwork;
    private static bool shouldHideBanner;

    private static void ResetBanner()
    {
        currentBannerPlacement = Banners.NotSet;
        currentBannerNetwork = null;
        shouldHideBanner = false;
    }

    public static Banners CurrentBannerPlacement => currentBannerPlacement;

    public static void ShowBanner(Banners placement)
    {
        if (!Online || !AdsEnabledManager.BannerAdsEnabled) return;
        // Reported before a provider is chosen, so an attempt is logged even when none has a
        // banner.
        OnAdEvent(AdType.Banner, AdEvents.Attempt, placement.ToString(), currentBannerNetwork ?? "");
        ShowBannerInternal(placement);
    }

    public static void ShowBannerInternal(Banners placement)
    {
        Log("ShowBannerInternal placement: " + placement);
        // Provider order decides priority. If none has the banner, the loop ends with the recorded
        // state and any pending hide untouched.
        foreach (var provider in Usable(bannerProviders))
        {
            if (!provider.HasBanner(placement)) continue;
            // Cancels a pending hide, which would otherwise take the new banner down.
            shouldHideBanner = false;
            currentBannerNetwork = provider.GetNetworkName();
            currentBannerPlacement = placement;
            provider.ShowBanner(placement);
            Log("ShowBanner Placement: " + placement + " Network: " + currentBannerNetwork);
            return;
        }
    }

    /// <summary>Asks for the banner to go; the frame step keeps hiding it until the next show.</summary>
    public static void HideBanner()
    {
        if (!Application.QuitRequested && Online) shouldHideBanner = true;
    }

    public static void HideBannerInternal()
    {
        currentBannerNetwork = "";
        currentBannerPlacement = Banners.NotSet;
        // Walks the full list, not Usable, so a provider that has since been filtered out is
        // hidden too.
        foreach (var provider in bannerProviders) provider.HideBanner();
    }

    public static void RequestBanner(Banners placement)
    {
        if (!AdsEnabledManager.BannerAdsEnabled) return;
        // Asks each usable provider still lacking this banner, so a later show can fall back on
        // another.
        foreach (var provider in Usable(bannerProviders))
            if (!provider.HasBanner(placement)) provider.RequestBanner(placement);
    }

    public static bool HasBannerReady(Banners placement) => Usable(bannerProviders).Any(p => p.HasBanner(placement));

    /// <summary>Any network reports its banner on screen; the debug skip does not apply.</summary>
    public static bool IsBannerVisible() => bannerProviders.Any(p => p.IsBannerVisible());

    public static bool CanShowUserBanner() => AdsEnabledManager.BannerAdsEnabled;

    public static void OnBannerClick() =>
        OnAdEvent(AdType.Banner, AdEvents.Clicked, currentBannerPlacement.ToString(), currentBannerNetwork ?? "");
}
