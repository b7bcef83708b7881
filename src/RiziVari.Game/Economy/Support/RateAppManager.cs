/*
 * Decides when to ask for a rating, shows the popup and records the answer. ShouldPromptRateApp
 * governs the timed prompt and ShouldOfferRateApp the permanent button; both work from stored
 * preferences, so the answers outlast a session. The popup's buttons lead to Rate, SetRateLater or
 * Dismissed, which write preferences and end in Changed, where they are saved and listeners told
 * to check again.
 */
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Analytics;
using static RiziVari.Game.Economy.AppVersion.ApplicationVersionManager;

namespace RiziVari.Game.Economy.Support;

/// <summary>
/// The rate-the-app prompt: offered at most once per major version, held off after it is closed (24 hours)
/// or put off (72 hours), never again once the player declined for good. The state lives in the preferences.
/// </summary>
public static class RateAppManager
{
    public static readonly TimeSpan DismissedHoldOff = TimeSpan.FromHours(24);
    public static readonly TimeSpan LaterHoldOff = TimeSpan.FromHours(72);
    public static readonly TimeSpan DebugHoldOff = TimeSpan.FromMinutes(5);

    /// <summary>
    /// The hold-offs are both set and tested through this clock, so replacing it moves them
    /// together; a reset restores real UTC time.
    /// </summary>
    internal static Func<DateTime> utcNow = () => DateTime.UtcNow;

    public static event Action? onRateAppChanged;

    static RateAppManager() => Engine.ResetHooks += () =>
    {
        onRateAppChanged = null;
        utcNow = () => DateTime.UtcNow;
    };

    private static string LastRatedVersion => Preferences.GetString(PreferenceKeys.RATE_VERSION, "");

    private static string RateLaterVersion => Preferences.GetString(PreferenceKeys.RATE_LATER_VERSION, "");

    /// <summary>
    /// With nothing stored this is the earliest possible date, so no hold-off applies.
    /// </summary>
    private static DateTime RateLaterTimeStamp => PreferencesExtensions.GetDateTime(PreferenceKeys.RATE_LATER, DateTime.MinValue);

    private static bool NeverRateApp => Preferences.GetInt(PreferenceKeys.RATE_NEVER, 0) != 0;

    private static bool IsOlderMajor(string version) => CompareVersionWithBuild(version, VersionDepth.Major) < 0;

    /// <summary>The rate button shows: not yet rated in this major version.</summary>
    public static bool ShouldOfferRateApp => LastRatedVersion.Length == 0 || IsOlderMajor(LastRatedVersion);

    /// <summary>The prompt is due now.</summary>
    public static bool ShouldPromptRateApp
    {
        get
        {
            if (NeverRateApp) return false;
            if (RateLaterTimeStamp > utcNow()) return false;
            // A player who never rated is asked again as soon as the hold-off ends, whatever
            // version "later" was chosen in.
            if (LastRatedVersion.Length == 0) return true;
            // Reached only by players who have rated. Someone who rated major version 1 is due in
            // 2, but after choosing "later" in 2 gets false until 3.
            if (RateLaterVersion.Length == 0 || IsOlderMajor(RateLaterVersion)) return IsOlderMajor(LastRatedVersion);
            return false;
        }
    }

    /// <summary>The prompt: the first can only be rated or closed (closing holds it off); later ones offer "later".</summary>
    public static UniversalPopup? ShowRateAppPopup()
    {
        var popup = NewPopup();
        if (popup is null) return null;
        // Both ways of putting the prompt off write the key tested here, so only a player who has
        // done neither gets the version where closing starts the hold-off.
        if (HasDismissedBefore()) popup.SetButtonOption("ID_RATE_LATER", SetRateLater);
        else popup.SetOnDismissedCallback(Dismissed);
        return popup.SetButtonOption("ID_RATE_NOW", Rate).ShowDismissButton().Show();
    }

    /// <summary>The rate button's prompt: rate, or close.</summary>
    public static UniversalPopup? ShowRateAppPopupSimple() => NewPopup()?.SetButtonOption("ID_RATE_NOW", Rate).ShowDismissButton().Show();

    private static UniversalPopup? NewPopup()
    {
        if (UniversalPopupHelper.UniversalPopup is { } template) return template.Instantiate().SetHeading("ID_HEADING_RATE_APP").SetMessage("ID_TEXT_RATE_APP");
        Log.Error("RateAppManager: no popup template.");
        return null;
    }

    public static void Rate()
    {
        // Recorded before the store page opens, so choosing to rate counts as rated whether or not
        // a review follows.
        SetRated();
        AnalyticsManager.LogCustomEvent("RateGame_Rate", 1);
        WebPages.ShowStorePageStatic();
    }

    public static void SetRated()
    {
        Preferences.SetString(PreferenceKeys.RATE_VERSION, MajorVersion);
        Changed();
    }

    public static void SetRateLater()
    {
        Preferences.SetString(PreferenceKeys.RATE_LATER_VERSION, MajorVersion);
        // In a normal build, "later" at noon on Monday holds the prompt off until noon on
        // Thursday; a debug build waits five minutes.
        PreferencesExtensions.SetDateTime(PreferenceKeys.RATE_LATER, utcNow() + (DebugRizivari.IsDebugBuild ? DebugHoldOff : LaterHoldOff));
        Changed();
    }

    public static void Dismissed()
    {
        PreferencesExtensions.SetDateTime(PreferenceKeys.RATE_LATER, utcNow() + (DebugRizivari.IsDebugBuild ? DebugHoldOff : DismissedHoldOff));
        Changed();
    }

    /// <summary>
    /// Stops ShouldPromptRateApp only; ShouldOfferRateApp does not read this flag, so the rate
    /// button can stay visible.
    /// </summary>
    public static void SetNeverRateApp()
    {
        Preferences.SetInt(PreferenceKeys.RATE_NEVER, 1);
        Changed();
    }

    /// <summary>
    /// Tests that the key exists, not its time, so it stays true after the hold-off has run out.
    /// </summary>
    public static bool HasDismissedBefore() => Preferences.HasKey(PreferenceKeys.RATE_LATER);

    public static void ClearPreferences()
    {
        Preferences.DeleteKey(PreferenceKeys.RATE_NEVER);
        Preferences.DeleteKey(PreferenceKeys.RATE_VERSION);
        Preferences.Save();
        onRateAppChanged?.Invoke();
    }

    private static void Changed()
    {
        // Saved before the event, whose listeners read the preferences again through the
        // properties above.
        Preferences.Save();
        onRateAppChanged?.Invoke();
    }
}
