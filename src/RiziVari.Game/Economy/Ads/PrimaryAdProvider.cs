/*
 * Translates between the mediation and the SDK behind AdNetwork. Awake registers the listener and
 * the placement names, and Start waits for the age answer before the SDK is initialised. Showing
 * an ad records its placement and reports it as opened. The SDK's finish call then becomes a
 * reward, cancel or error call, always followed by a close. Banners work differently: a wanted
 * state is kept here and compared with what the SDK reports as shown or hidden.
 */
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Platform;
using static RiziVari.Game.Core.Config.Constants.AdConstants.Placements;

namespace RiziVari.Game.Economy.Ads;

/// <summary>
/// The one real ad network, reached through its SDK: initialised once the age question is answered, with
/// the child-directed game id when the player is under age or chose child-safe ads; it keeps the banner as
/// the game wants it and turns the SDK's results into the mediation's reward, cancel and close calls.
/// </summary>
public sealed class PrimaryAdProvider : Behaviour, IAdProvider, IAdNetworkListener
{
    public static string appId = "3000001";
    public static string appIdCOPPA = "3000002";

    public static readonly List<string> rewardedVideoPlacements = new();
    public static readonly List<string> interstitialPlacements = new();

    /// <summary>An ad was watched, to the end or skipped.</summary>
    public static event Action? onAdView;

    private static bool bannerVisible;
    /// <summary>
    /// Static, so a second provider object does not initialise the SDK again.
    /// </summary>
    private static bool initialised;

    private AdBannerOptions bannerShowOptions = new();
    /// <summary>
    /// What the game wants, as opposed to bannerVisible, which is what the SDK last reported. The
    /// two banner callbacks bring the second in line with the first.
    /// </summary>
    private bool shouldBeShowingBanner;
    /// <summary>
    /// Needed for OnAdsDidError, whose message does not say which ad it concerns.
    /// </summary>
    private string currentPlacement = "";
    private string bannerPlacement = "";

    static PrimaryAdProvider() => Engine.ResetHooks += () =>
    {
        rewardedVideoPlacements.Clear();
        interstitialPlacements.Clear();
        onAdView = null;
        bannerVisible = false;
        initialised = false;
    };

    /// <summary>The regular game id only for a player of age who did not choose child-safe ads.</summary>
    public static string AppId =>
        PrivacyManager.HasCheckedAge && PrivacyManager.IsAgeOfConsent && !AdsEnabledManager.ChildSafeAdsEnabled ? appId : appIdCOPPA;

    protected override void Awake()
    {
        bannerShowOptions = new AdBannerOptions { hideCallback = OnBannerHide, showCallback = OnBannerShow, clickCallback = OnBannerClick };
        // The enum names serve as the SDK's placement ids, so renaming a member changes the id
        // that is sent. The same lists later tell rewarded placements from interstitials.
        rewardedVideoPlacements.AddRange(Enum.GetNames<RewardedVideo>());
        interstitialPlacements.AddRange(Enum.GetNames<Interstitals>());
        AdNetwork.AddListener(this);
        AdNetwork.SetBannerPosition(AdBannerPosition.TopCenter);
        AdManager.Log("PrimaryAds: initilaised");
    }

    protected override void Start() => StartRoutine(Initialise());

    protected override void OnDestroy() => AdNetwork.RemoveListener(this);

    public System.Collections.IEnumerator Initialise()
    {
        while (!PrivacyManager.HasCheckedAge) yield return null;
        // Checked after the wait, since another provider object may have finished initialising in
        // the meantime.
        if (initialised) yield break;
        initialised = true;
        // AppId is read only now, when the age is known; read earlier it would give the
        // child-directed id to everyone.
        AdNetwork.Initialize(AppId, DebugRizivari.IsDebugBuild);
    }

    public bool HasRewardedVideo(RewardedVideo placement) => AdNetwork.IsReady(placement.ToString());

    public void ShowRewardedVideo(RewardedVideo placement) => Show(placement.ToString(), "PrimaryAds: ShowRewardedVideo placement ");

    /// <summary>
    /// Only asks whether the placement is ready and drops the answer; no separate load call is
    /// made, unlike for banners.
    /// </summary>
    public void RequestInterstitial(Interstitals placement) => _ = AdNetwork.IsReady(placement.ToString());

    public bool HasInterstitial(Interstitals placement) => AdNetwork.IsReady(placement.ToString());

    public void ShowInterstitial(Interstitals placement) => Show(placement.ToString(), "PrimaryAds: ShowInterstitial placement ");

    public void RequestBanner(Banners placement)
    {
        AdManager.Log("PrimaryAds: RequestBanner placement " + placement);
        AdNetwork.LoadBanner(placement.ToString());
    }

    public bool HasBanner(Banners placement)
    {
        var ready = AdNetwork.IsReady(placement.ToString());
        AdManager.Log("PrimaryAds: HasBanner placement: " + placement + " | ready: " + (ready ? "True" : "False"));
        return ready;
    }

    public void ShowBanner(Banners placement) => ShowBanner(placement.ToString());

    public void HideBanner()
    {
        // Cleared before the SDK call, because OnBannerHide shows the banner again while this flag
        // is set.
        shouldBeShowingBanner = false;
        AdNetwork.HideBanner(destroy: false);
        bannerPlacement = "";
    }

    public bool IsBannerVisible() => bannerVisible;

    /// <summary>The network's name follows the age alone, not the child-safe choice.</summary>
    public string GetNetworkName() => PrivacyManager.HasCheckedAge && PrivacyManager.IsAgeOfConsent ? "PrimaryAds" : "PrimaryAdsCOPPA";

    private void Show(string placementId, string logLine)
    {
        // Recorded before the SDK is called, as an error may come back during the call and is
        // matched to this placement.
        currentPlacement = placementId;
        AdManager.Log(logLine + placementId);
        // Opened before the show: the SDK may answer a failed show at once, and its close must come after.
        AdManager.OnAdOpened();
        AdNetwork.Show(placementId);
    }

    private void ShowBanner(string placementId)
    {
        // Flag and placement are set first, so a show callback that arrives at once does not take
        // the banner for an unwanted one.
        shouldBeShowingBanner = true;
        bannerPlacement = placementId;
        AdManager.Log("PrimaryAds: ShowBanner placement " + placementId);
        AdNetwork.ShowBanner(placementId, bannerShowOptions);
    }

    public void OnBannerShow()
    {
        bannerVisible = true;
        // Catches a banner that appears late: after ShowBanner and then HideBanner, a delayed show
        // report finds the flag false and hides it again.
        if (!shouldBeShowingBanner) HideBanner();
    }

    public void OnBannerHide()
    {
        bannerVisible = false;
        // A hide that the game did not ask for is undone with the remembered placement.
        if (shouldBeShowingBanner) ShowBanner(bannerPlacement);
    }

    public void OnBannerClick() => AdManager.OnBannerClick();

    public void OnAdsReady(string placementId)
    {
    }

    public void OnAdsDidStart(string placementId)
    {
    }

    public void OnAdsDidError(string message)
    {
        AdManager.LogError("PrimaryAds: " + message);
        // An error is treated as a close, so the open count drops and the loading popup goes. For
        // a rewarded placement this also ends the request, without a reward if none was granted.
        OnAdClosed(currentPlacement);
    }

    public void OnAdsDidFinish(string placementId, AdShowResult result)
    {
        switch (result)
        {
            case AdShowResult.Failed:
                if (rewardedVideoPlacements.Contains(currentPlacement)) AdManager.RewardedVideoError("The ad did not finish due to an error.");
                AdManager.LogError("PrimaryAds: The ad did not finish due to an error.");
                break;
            case AdShowResult.Skipped:
                onAdView?.Invoke();
                if (rewardedVideoPlacements.Contains(placementId)) AdManager.OnRewardedVideoCancelled(placementId);
                break;
            case AdShowResult.Finished:
                onAdView?.Invoke();
                // Only marks the reward as granted; the close at the end of this method pays it,
                // so that call has to stay last.
                if (rewardedVideoPlacements.Contains(placementId)) AdManager.RewardedVideoRewarded(placementId);
                break;
        }
        OnAdClosed(placementId);
    }

    public void OnAdClosed(string placementId)
    {
        // OnRewardedAdClosed calls OnAdClosed itself, so one branch is enough and the open count
        // drops once per ad. An id in neither list, such as a banner's, changes nothing.
        if (rewardedVideoPlacements.Contains(placementId)) AdManager.OnRewardedAdClosed();
        else if (interstitialPlacements.Contains(placementId)) AdManager.OnAdClosed();
    }
}
