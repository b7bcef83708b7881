using RiziVari.Game.Core.Config;

namespace RiziVari.Game.Platform;

/// <summary>
/// The ad network SDK's stand-in; nothing leaves the machine. Once initialised, each placement loads for its
/// delay of real time, and again after each showing. An ad plays on a
/// full-screen panel with a countdown; the banner is a strip across the top of the screen. The developer
/// panel's no-fill switch leaves every placement empty. The game id and the consent data it is given are
/// kept, so the child-directed choice can be checked.
/// </summary>
public static class AdNetwork
{
    public const double DefaultLoadSeconds = 2;
    public const double AdSeconds = 5;
    public const float BannerHeight = 96;
    public const string OverlayTemplate = "AdNetworkOverlay";

    private static readonly List<IAdNetworkListener> listeners = new();
    private static readonly Dictionary<string, double> readyAt = new();
    private static readonly Dictionary<string, double> loadSeconds = new();
    private static readonly Dictionary<string, Dictionary<string, string>> metaData = new();
    private static AdNetworkOverlay? overlay;
    private static string? showing;
    private static string bannerPlacement = "";
    private static AdBannerOptions? bannerOptions;
    private static bool bannerWanted;

    static AdNetwork() => Engine.ResetHooks += () =>
    {
        listeners.Clear();
        readyAt.Clear();
        loadSeconds.Clear();
        metaData.Clear();
        overlay = null;
        showing = null;
        bannerPlacement = "";
        bannerOptions = null;
        bannerWanted = false;
        IsInitialised = false;
        GameId = "";
        TestMode = false;
        NoFill = false;
        BannerPosition = AdBannerPosition.TopCenter;
        BannerVisible = false;
    };

    public static bool IsInitialised { get; private set; }

    public static string GameId { get; private set; } = "";

    public static bool TestMode { get; private set; }

    /// <summary>Developer switch: the network has no ad for any placement.</summary>
    public static bool NoFill { get; set; }

    public static AdBannerPosition BannerPosition { get; private set; }

    public static bool BannerVisible { get; private set; }

    /// <summary>The placement whose ad is on screen, if any.</summary>
    public static string? Showing => showing;

    /// <summary>The consent data handed over, by category and key.</summary>
    public static string? GetMetaData(string category, string key) =>
        metaData.TryGetValue(category, out var values) && values.TryGetValue(key, out var v) ? v : null;

    public static void AddListener(IAdNetworkListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public static void RemoveListener(IAdNetworkListener listener) => listeners.Remove(listener);

    public static void SetBannerPosition(AdBannerPosition position) => BannerPosition = position;

    /// <summary>Starts the network; the game's placements, as configured with the network, begin loading.</summary>
    public static void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        IsInitialised = true;
        foreach (var id in ConfiguredPlacements()) StartLoading(id);
    }

    private static IEnumerable<string> ConfiguredPlacements() =>
        Enum.GetNames<Constants.AdConstants.Placements.Interstitals>()
            .Concat(Enum.GetNames<Constants.AdConstants.Placements.RewardedVideo>())
            .Concat(Enum.GetNames<Constants.AdConstants.Placements.Banners>())
            .Where(id => id != nameof(Constants.AdConstants.Placements.Banners.NotSet));

    /// <summary>How long the placement takes to load; the default otherwise.</summary>
    public static void SetLoadSeconds(string placementId, double seconds) => loadSeconds[placementId] = Math.Max(0, seconds);

    public static void SetMetaData(string category, string key, string value)
    {
        if (!metaData.TryGetValue(category, out var values)) metaData[category] = values = new();
        values[key] = value;
    }

    public static bool IsReady(string placementId)
    {
        if (!IsInitialised || NoFill || string.IsNullOrEmpty(placementId) || placementId == showing) return false;
        if (!readyAt.TryGetValue(placementId, out var at))
        {
            StartLoading(placementId);
            return false;
        }
        return Time.UnscaledTime >= at;
    }

    public static void Show(string placementId)
    {
        if (!IsInitialised)
        {
            foreach (var l in listeners.ToArray()) l.OnAdsDidError("Ads are not initialised.");
            return;
        }
        if (showing is not null || !IsReady(placementId) || Overlay() is not { } panel)
        {
            // Nothing was shown: the ad on screen, if any, plays on.
            foreach (var l in listeners.ToArray()) l.OnAdsDidFinish(placementId, AdShowResult.Failed);
            return;
        }
        showing = placementId;
        readyAt.Remove(placementId);
        foreach (var l in listeners.ToArray()) l.OnAdsDidStart(placementId);
        panel.Play(placementId, AdSeconds);
    }

    /// <summary>The panel's end: the placement loads again and the listeners hear how it ended.</summary>
    internal static void Finish(string placementId, AdShowResult result)
    {
        if (showing == placementId) showing = null;
        StartLoading(placementId);
        foreach (var l in listeners.ToArray()) l.OnAdsDidFinish(placementId, result);
    }

    public static void LoadBanner(string placementId)
    {
        if (IsInitialised && !readyAt.ContainsKey(placementId)) StartLoading(placementId);
    }

    /// <summary>Shows the strip once the placement has loaded.</summary>
    public static void ShowBanner(string placementId, AdBannerOptions options)
    {
        bannerPlacement = placementId;
        bannerOptions = options;
        bannerWanted = true;
        LoadBanner(placementId);
        Overlay();
    }

    /// <summary>Hides the strip; the hide callback always answers, as the SDK reports every hide.</summary>
    public static void HideBanner(bool destroy)
    {
        bannerWanted = false;
        SetBannerVisible(false);
    }

    internal static void BannerClicked() => bannerOptions?.clickCallback?.Invoke();

    /// <summary>Each frame: a wanted banner appears once it has loaded.</summary>
    internal static void Update()
    {
        if (bannerWanted && !BannerVisible && IsReady(bannerPlacement)) SetBannerVisible(true);
        else if (BannerVisible && NoFill) SetBannerVisible(false);
    }

    private static void SetBannerVisible(bool visible)
    {
        BannerVisible = visible;
        overlay?.ShowBanner(visible);
        if (visible) bannerOptions?.showCallback?.Invoke();
        else bannerOptions?.hideCallback?.Invoke();
    }

    private static void StartLoading(string placementId)
    {
        if (!IsInitialised) return;
        var delay = loadSeconds.TryGetValue(placementId, out var s) ? s : DefaultLoadSeconds;
        readyAt[placementId] = Time.UnscaledTime + delay;
    }

    private static AdNetworkOverlay? Overlay()
    {
        if (overlay.Exists()) return overlay;
        overlay = null;
        if (!File.Exists(ContentDatabase.TemplatePath(OverlayTemplate)))
        {
            Log.Error("AdNetwork: no template " + OverlayTemplate);
            return null;
        }
        var copy = SceneObject.Instantiate(ContentDatabase.LoadTemplate(OverlayTemplate));
        copy.KeepAcrossSceneLoads();
        overlay = copy.GetComponent<AdNetworkOverlay>();
        return overlay;
    }
}
