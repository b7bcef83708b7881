/*
 * Formats session, design and resource events as one-line texts that share a single gate, Deliver,
 * on their way to the analytics log.
 */
using System.Globalization;

namespace RiziVari.Game.Platform;

/// <summary>
/// The design and resource analytics service's stand-in: events are delivered to the analytics log only
/// after it was initialised and while event submission is on.
/// </summary>
public static class GameAnalyticsService
{
    public const string ServiceName = "GameAnalytics";

    /// <summary>
    /// Registered when the class is first used; a reset restores the initial values, so Initialize
    /// has to be called again before events are delivered.
    /// </summary>
    static GameAnalyticsService() => Engine.ResetHooks += () =>
    {
        IsInitialized = false;
        SubmissionEnabled = true;
        SubmitErrors = false;
        ManualSessionHandling = false;
    };

    public static bool IsInitialized { get; private set; }

    public static bool SubmissionEnabled { get; private set; } = true;

    public static bool SubmitErrors { get; set; }

    public static bool ManualSessionHandling { get; set; }

    public static void Initialize() => IsInitialized = true;

    public static void SetEnabledEventSubmission(bool enabled) => SubmissionEnabled = enabled;

    public static void StartSession() => Deliver("session start");

    /// <summary>
    /// Invariant culture keeps the decimal point on every machine: 1.5 is written "1.5", never
    /// "1,5".
    /// </summary>
    public static void NewDesignEvent(string eventName, float value) =>
        Deliver("design " + eventName + " " + value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// For example, (false, "coins", 50, "shop", "hat") delivers "resource Sink coins 50 shop hat".
    /// </summary>
    public static void NewResourceEvent(bool source, string currency, float amount, string itemType, string itemId) =>
        Deliver("resource " + (source ? "Source" : "Sink") + " " + currency + " " + amount.ToString(CultureInfo.InvariantCulture) + " " + itemType + " " + itemId);

    private static void Deliver(string text)
    {
        // An event that arrives while either flag is false is dropped, not queued for later.
        if (IsInitialized && SubmissionEnabled) AnalyticsLog.Append(ServiceName, text);
    }
}
