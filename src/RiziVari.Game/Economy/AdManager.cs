using RiziVari.Game.Core;
using RiziVari.Game.Online;
using RiziVari.Runtime;
using static RiziVari.Game.Core.Config.Constants.AdConstants.Placements;

namespace RiziVari.Game.Economy;

/// <summary>
/// Advertisements by placement. No ad network is attached yet, so no ad is ever ready: interstitials
/// finish at once, rewarded videos report an error, and banner requests only remember the state.
/// </summary>
public sealed class AdManager : SingletonComponent<AdManager>
{
    private static bool bannerVisible;
    private static readonly List<Interstitals> requestedInterstitials = new();
    private static readonly List<Banners> requestedBanners = new();

    static AdManager() => Engine.ResetHooks += () =>
    {
        bannerVisible = false;
        requestedInterstitials.Clear();
        requestedBanners.Clear();
    };

    internal static IReadOnlyList<Interstitals> RequestedInterstitials => requestedInterstitials;
    internal static IReadOnlyList<Banners> RequestedBanners => requestedBanners;

    /// <summary>Shows an interstitial unless ads are removed or none can be shown; the callback runs either way.</summary>
    public static void ShowInterstitial(Interstitals placement, Action? onAdFinished = null, bool onlyShowIfReady = false)
    {
        onAdFinished?.Invoke();
    }

    public static void RequestInterstitial(Interstitals placement)
    {
        if (placement != Interstitals.NotSet) requestedInterstitials.Add(placement);
    }

    public static void RequestBanner(Banners placement)
    {
        if (placement != Banners.NotSet) requestedBanners.Add(placement);
    }

    /// <summary>Shows a rewarded ad; <paramref name="reward"/> runs only when it was watched to the end.</summary>
    public static void ShowRewardedVideo(RewardedVideo placement, Action? reward, Action? cancelled, Action? error)
    {
        ChilliConnectManager.Log("AdManager: no rewarded video available for " + placement);
        error?.Invoke();
    }

    public static void ShowBanner(Banners placement)
    {
        if (placement == Banners.NotSet || InventoryManager.HasRemoveAds()) return;
        bannerVisible = true;
    }

    public static void HideBanner() => bannerVisible = false;

    public static bool IsBannerVisible() => bannerVisible;
}
