using RiziVari.Game.Core;

namespace RiziVari.Game.Economy;

public static class AdsEnabledManager
{
    /// <summary>The child-safe ads switch; a player below the consenting age always gets child-safe ads.</summary>
    public static bool ChildSafeAdsEnabled
    {
        get => PreferencesExtensions.GetBool(PreferenceKeys.ADS_ENABLE_CHILD_SAFE, false) || !PrivacyManager.IsConsentingAge;
        set => PreferencesExtensions.SetBool(PreferenceKeys.ADS_ENABLE_CHILD_SAFE, value);
    }
}
