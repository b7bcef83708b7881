using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Economy.Ads;

/// <summary>
/// Whether ads may show at all. Interstitials and banners wait for the third app session and the finished
/// tutorial; owning the ad removal turns them off. Rewarded ads are not gated here.
/// </summary>
public static class AdsEnabledManager
{
    public const int FirstSessionWithAds = 3;

    public static bool AdsRemoved => InventoryManager.GetItemQuantity(InventoryManager.RemoveAdsItemKey) > 0;

    public static bool AdsEnabled => TutorialFlowController.TutorialComplete && !AdsRemoved;

    public static bool IntersitialsEnabled => SessionManager.Session >= FirstSessionWithAds && TutorialFlowController.TutorialComplete && !AdsRemoved;

    public static bool BannerAdsEnabled => IntersitialsEnabled;

    /// <summary>The child-safe ads switch; a player below the consenting age always gets child-safe ads.</summary>
    public static bool ChildSafeAdsEnabled
    {
        get => PreferencesExtensions.GetBool(PreferenceKeys.ADS_ENABLE_CHILD_SAFE, false) || !PrivacyManager.IsAgeOfConsent;
        set => PreferencesExtensions.SetBool(PreferenceKeys.ADS_ENABLE_CHILD_SAFE, value);
    }
}
