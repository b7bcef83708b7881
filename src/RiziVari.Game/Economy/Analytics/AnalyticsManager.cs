using RiziVari.Game.Core.Logging;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;

namespace RiziVari.Game.Economy.Analytics;

/// <summary>
/// The game's named events and coin flows for the analytics services. Submission is off until the player's
/// consent allows it and follows every change of the privacy record; resource events also check consent.
/// </summary>
public sealed class AnalyticsManager : Behaviour
{
    public const int MaxSegmentLength = 16;

    public static DebugLogger logger = new("AnalyticsManager: ");
    public static bool initialised;

    static AnalyticsManager() => Engine.ResetHooks += () =>
    {
        logger = new DebugLogger("AnalyticsManager: ");
        initialised = false;
    };

    /// <summary>Before the first scene loads: nothing is submitted until the privacy record says so.</summary>
    public static void InitStepOne()
    {
        GameAnalyticsService.SetEnabledEventSubmission(false);
        SessionManager.onStartSession -= OnStartSession;
        SessionManager.onStartSession += OnStartSession;
        PrivacyManager.onPrivacySettingsChanged -= OnPrivacySettingsChanged;
        PrivacyManager.onPrivacySettingsChanged += OnPrivacySettingsChanged;
    }

    // Made once per process on the first scene: it must outlive that scene to keep following the record.
    protected override void Awake() => SceneObject.KeepAcrossSceneLoads();

    protected override void Start() => OnPrivacySettingsChanged();

    protected override void OnDestroy()
    {
        SessionManager.onStartSession -= OnStartSession;
        PrivacyManager.onPrivacySettingsChanged -= OnPrivacySettingsChanged;
    }

    public static void OnPrivacySettingsChanged()
    {
        if (PrivacyManager.GivenAnalyticsConsent) EnableAnalytics();
        else DisableAnalytics();
    }

    public static void EnableAnalytics()
    {
        logger.Log("Enable Analytics");
        GameAnalyticsService.SetEnabledEventSubmission(true);
        if (!initialised) Initialise();
    }

    public static void DisableAnalytics()
    {
        logger.Log("Disable Analytics");
        GameAnalyticsService.SetEnabledEventSubmission(false);
        if (!initialised) Initialise();
    }

    public static void Initialise()
    {
        logger.Log("Initialise");
        initialised = true;
        GameAnalyticsService.Initialize();
        GameAnalyticsService.SubmitErrors = !DebugRizivari.IsDebugBuild;
    }

    public static void OnStartSession()
    {
        if (!PrivacyManager.GivenAnalyticsConsent) return;
        if (!initialised) Initialise();
        if (!GameAnalyticsService.ManualSessionHandling) return;
        logger.Log("Session Start");
        GameAnalyticsService.StartSession();
    }

    /// <summary>A design event: its "_" become ":" segments; without consent submission is off, so nothing leaves.</summary>
    public static void LogCustomEvent(string eventName, int count)
    {
        var name = eventName.Replace('_', ':');
        if (DebugRizivari.IsDebugBuild && name.Split(':').Any(segment => segment.Length > MaxSegmentLength))
            logger.LogError("Game Analytics event segment over 16 characters long: " + name);
        GameAnalyticsService.NewDesignEvent(name, count);
        RuntimeAnalytics.CustomEvent(eventName);
    }

    public static void ResourceSinkEvent(string currencyKey, int quantity, AnalyticsConstants.ItemCategories itemType, string itemId) =>
        ResourceEvent(false, currencyKey, quantity, itemType, itemId);

    public static void ResourceSourceEvent(string currencyKey, int quantity, AnalyticsConstants.ItemCategories itemType, string itemId) =>
        ResourceEvent(true, currencyKey, quantity, itemType, itemId);

    private static void ResourceEvent(bool source, string currencyKey, int quantity, AnalyticsConstants.ItemCategories itemType, string itemId)
    {
        if (quantity > 0 && PrivacyManager.GivenAnalyticsConsent)
            GameAnalyticsService.NewResourceEvent(source, currencyKey, quantity, itemType.ToString(), itemId);
    }
}
