/*
 * Holds the state shared by all ad formats: the ordered provider lists, the loading popup, the
 * count of open ads and the polling for rewarded videos. OnAwake fills the lists from the scene's
 * arrays, and the format methods search them through Usable, where the first ready provider wins.
 * A provider calls OnAdOpened before it shows an ad and reports the close afterwards. OnAdClosed
 * then lowers the count, dismisses the popup that waiting routines watch, and starts a new round
 * of availability checks.
 */
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Singletons;
using RiziVari.Game.Online.Session;
using static RiziVari.Game.Core.Config.Constants.AdConstants.Placements;

namespace RiziVari.Game.Economy.Ads;

/// <summary>
/// Ad mediation: whether an ad may be shown, which network has one ready, and how the network's outcome
/// reaches the caller. Every operation is static; the instance runs the routines and holds the scene's
/// provider lists and popup template.
/// </summary>
public sealed partial class AdManager : SingletonComponent<AdManager>
{
    public const int AvailabilityChecks = 3;
    public const float AvailabilityCheckSeconds = 3;

    /// <summary>Raised at each ad event; nothing in the game listens.</summary>
    public static event Action<AdType, AdEvents, string, string>? onAdEvent;

    /// <summary>Raised when rewarded-ad availability may have changed.</summary>
    public static event Action? onRewardedVideoAdChanged;

    /// <summary>Debug builds: the first provider of every list is skipped.</summary>
    public static bool debugDisabledDefaultProvider;

    public static readonly List<IAdProvider> rewardedVideoProviders = new();
    public static readonly List<IAdProvider> interstitialProviders = new();
    public static readonly List<IAdProvider> bannerProviders = new();

    public Behaviour[] rewardedVideoWaterfall = [];
    public Behaviour[] interstitialWaterfall = [];
    public Behaviour[] bannerWaterfall = [];
    public UniversalPopup? universalPopup;

    public static bool enableLog;
    public static bool enableErrorLog = true;
    /// <summary>
    /// Switches the info lines in the support file on by itself, apart from enableLog; errors go to
    /// that file whatever the switches say.
    /// </summary>
    public static bool enableLogToSupportFile;
    public static bool enableLogging;

    private static UniversalPopup? loadingPopup;
    /// <summary>
    /// Raised by OnAdOpened and lowered by OnAdClosed, never below zero. An open that is not
    /// matched by a close keeps ShowingAd true.
    /// </summary>
    private static int displayingContentCount;
    private static bool pausedFromHere;
    private static float checkAdAvilableTimer = AvailabilityCheckSeconds;
    /// <summary>
    /// Checks left in the current round. The full number also means that the next check is due at
    /// once, and zero means that polling rests until an ad closes.
    /// </summary>
    private static int adCheckAttempts = AvailabilityChecks;

    /// <summary>
    /// Puts the static state back to its starting values when the engine resets, since it does not
    /// belong to a scene object. A new static field needs its line here or in the reset method of
    /// its format; otherwise its value carries over.
    /// </summary>
    static AdManager() => Engine.ResetHooks += () =>
    {
        onAdEvent = null;
        onRewardedVideoAdChanged = null;
        debugDisabledDefaultProvider = false;
        rewardedVideoProviders.Clear();
        interstitialProviders.Clear();
        bannerProviders.Clear();
        enableLog = false;
        enableErrorLog = true;
        enableLogToSupportFile = false;
        enableLogging = false;
        loadingPopup = null;
        displayingContentCount = 0;
        pausedFromHere = false;
        checkAdAvilableTimer = AvailabilityCheckSeconds;
        adCheckAttempts = AvailabilityChecks;
        ResetRewarded();
        ResetInterstitial();
        ResetBanner();
    };

    public static int DisplayingContentCount => displayingContentCount;

    public static bool PausedFromHere => pausedFromHere;

    /// <summary>An ad is open or being fetched.</summary>
    public static bool ShowingAd => displayingContentCount > 0 || loadingPopup.Exists();

    /// <summary>
    /// Looks at the loading popup alone, whereas ShowingAd also counts ads reported as open.
    /// </summary>
    public static bool IsShowingAd() => loadingPopup.Exists();

    protected override void OnAwake()
    {
        Fill(rewardedVideoProviders, rewardedVideoWaterfall);
        Fill(interstitialProviders, interstitialWaterfall);
        Fill(bannerProviders, bannerWaterfall);
    }

    private static void Fill(List<IAdProvider> list, Behaviour[] waterfall)
    {
        // An empty array leaves the list as it stands, so providers already added by other code
        // are kept. A filled array replaces the whole list.
        if (waterfall.Length == 0) return;
        list.Clear();
        // Array order becomes the order of preference. A null entry or a component that is no
        // provider is logged and left out, and the rest move up.
        foreach (var component in waterfall)
            if (component is IAdProvider provider) list.Add(provider);
            else LogError("a waterfall entry is no ad provider: " + component?.GetType().Name);
    }

    /// <summary>The providers of a list that may be used, in order: a debug build can skip the first.</summary>
    private static IEnumerable<IAdProvider> Usable(List<IAdProvider> providers)
    {
        // The list is read while the caller enumerates, so a lookup that stops at its first match
        // asks no later provider. In a debug build with the switch on, a list of three yields the
        // second and third.
        for (var i = 0; i < providers.Count; i++)
            if (i > 0 || !DebugRizivari.IsDebugBuild || !debugDisabledDefaultProvider) yield return providers[i];
    }

    public static void EnableDefaultAdProvider() => debugDisabledDefaultProvider = false;

    public static void DisableDefaultAdProvider() => debugDisabledDefaultProvider = true;

    protected override void Frame()
    {
        // Unscaled time keeps the checks going while the game's time scale is zero.
        PollRewardedAvailability((float)Time.UnscaledDeltaTime);
        if (shouldHideBanner) HideBannerInternal();
    }

    /// <summary>After start-up and after each closed ad: at once, then twice more 3 seconds apart, until one is ready.</summary>
    private static void PollRewardedAvailability(float unscaledDelta)
    {
        if (adCheckAttempts <= 0) return;
        checkAdAvilableTimer -= unscaledDelta;
        // With 3 checks left the timer is ignored and the check runs in the first frame. With 2 or
        // 1 left it waits until the timer has dropped below zero, and after the third failure the
        // count is 0 and the first line returns.
        if (checkAdAvilableTimer >= 0 && adCheckAttempts != AvailabilityChecks) return;
        adCheckAttempts--;
        checkAdAvilableTimer = AvailabilityCheckSeconds;
        // One placement, shopFreeCoins, is asked on behalf of all listeners; they have to check
        // their own placement when the event arrives.
        if (!HasRewardedVideoReady(RewardedVideo.shopFreeCoins)) return;
        // A hit ends the round, so the event is raised at most once between two closed ads.
        adCheckAttempts = 0;
        onRewardedVideoAdChanged?.Invoke();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Acts when the app is paused and ignores the resume. The flag is logged before it is
        // cleared, so the line shows whether an ad had been opened.
        if (!paused) return;
        if (enableLogging) Log("OnApplicationPause pausedFromHere: " + pausedFromHere, true);
        pausedFromHere = false;
    }

    public static void OnAdOpened()
    {
        Log("OnAdOpened() displayingContentCount " + displayingContentCount);
        displayingContentCount++;
        pausedFromHere = true;
    }

    public static void OnAdClosed()
    {
        // The full count makes the next frame check at once, because the ad just shown may have
        // used up the one that was ready.
        adCheckAttempts = AvailabilityChecks;
        Log("OnAdClosed() displayingContentCount " + displayingContentCount);
        // The floor keeps a close without a matching open from driving the count negative, which
        // would hide the next ad from ShowingAd.
        displayingContentCount = Math.Max(0, displayingContentCount - 1);
        pausedFromHere = false;
        // Dismissing the popup is also what lets ShowInterstitialRoutine leave its wait and run
        // the caller's action.
        DismissLoadingPopup();
    }

    public static void OnAdEvent(AdType adType, AdEvents adEvent, string placement, string network) =>
        onAdEvent?.Invoke(adType, adEvent, placement, network ?? "");

    private static UniversalPopup? ShowLoadingPopup()
    {
        // Any earlier popup goes first, because the field can hold only one and a replaced popup
        // could no longer be dismissed from here.
        DismissLoadingPopup();
        loadingPopup = CopyPopup()?.SetMessage("ID_PLEASE_WAIT").ShowLoadingIndicator().Show();
        return loadingPopup;
    }

    private static void DismissLoadingPopup()
    {
        if (loadingPopup.Exists()) loadingPopup!.Dismiss();
        // Cleared even when the popup was already gone, so this can be called repeatedly or with
        // no popup open.
        loadingPopup = null;
    }

    /// <summary>A copy of the manager's popup template, else the general one.</summary>
    private static UniversalPopup? CopyPopup()
    {
        var template = Instance?.universalPopup ?? UniversalPopupHelper.UniversalPopup;
        if (template.Exists()) return template!.Instantiate();
        LogError("no popup template");
        return null;
    }

    private static bool Online => ChilliConnectManager.HasInternetConnection();

    public static void Log(string text, bool forceLog = false)
    {
        // forceLog overrides the console switch only; the support file follows its own.
        if (enableLog || forceLog) RiziVari.Runtime.Logging.Log.Info("AdManager: " + text);
        if (enableLogToSupportFile) LogFile.Log("AdManager: " + text);
    }

    public static void LogError(string text)
    {
        if (enableErrorLog) RiziVari.Runtime.Logging.Log.Error("AdManager: " + text);
        LogFile.LogError("AdManager: " + text);
    }
}
