using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Online.Notifications;
using RiziVari.Game.Platform;

namespace RiziVari.Game.Economy.Analytics;

/// <summary>
/// Install attribution: the SDK runs only while the player's analytics consent holds; it is started at most
/// once per process, reports ad views, and gets the push token once for uninstall measurement.
/// </summary>
public sealed class AppsFlyerManager : Behaviour
{
    public const string ObjectName = "AppsFlyerObject";
    public const string AdViewEvent = "ad_view_primaryads";

    /// <summary>The attribution developer key, a build setting.</summary>
    public static string devKey = "rzvDevKey0000000000000";

    public static bool initialised;
    public static bool tokenSent;

    static AppsFlyerManager() => Engine.ResetHooks += () =>
    {
        initialised = false;
        tokenSent = false;
    };

    protected override void Awake()
    {
        SceneObject.KeepAcrossSceneLoads();
        SceneObject.Name = ObjectName;
        PrivacyManager.onPrivacySettingsChanged += OnPrivacySettingsChanged;
        OnPrivacySettingsChanged();
    }

    protected override void OnDestroy()
    {
        PrivacyManager.onPrivacySettingsChanged -= OnPrivacySettingsChanged;
        PrimaryAdProvider.onAdView -= OnPrimaryAdView;
    }

    public void OnPrivacySettingsChanged()
    {
        AttributionService.Stop(!PrivacyManager.GivenAnalyticsConsent);
        if (!AttributionService.IsStopped && PrivacyManager.GivenAnalyticsConsent) InitialiseSDK();
    }

    public void InitialiseSDK()
    {
        if (initialised) return;
        initialised = true;
        AttributionService.Debug = false;
        AttributionService.InitSDK(devKey, null);
        AttributionService.StartSDK();
        PrimaryAdProvider.onAdView += OnPrimaryAdView;
    }

    public void OnPrimaryAdView() => AttributionService.SendEvent(AdViewEvent, null);

    protected override void Frame()
    {
        if (tokenSent || AttributionService.IsStopped || string.IsNullOrEmpty(FirebaseManager.DeviceToken)) return;
        AttributionService.UpdateServerUninstallToken(FirebaseManager.DeviceToken!);
        tokenSent = true;
    }
}
