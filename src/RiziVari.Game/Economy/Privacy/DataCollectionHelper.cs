using RiziVari.Game.Online.Friends;
using RiziVari.Game.Platform;

namespace RiziVari.Game.Economy.Privacy;

/// <summary>
/// Switches the data-collecting services with the privacy record. Once disabled in a process, the
/// runtime's analytics stays disabled; an opt-in only lifts the tracking limitation.
/// </summary>
public static class DataCollectionHelper
{
    static DataCollectionHelper() => Engine.ResetHooks += () =>
    {
        CollectionAllowed = false;
        RuntimeAnalyticsDisabled = false;
    };

    /// <summary>Analytics and attribution may run.</summary>
    public static bool CollectionAllowed { get; private set; }

    /// <summary>The runtime's analytics was disabled in this process and stays so.</summary>
    public static bool RuntimeAnalyticsDisabled { get; private set; }

    /// <summary>Before the first scene: nothing collects until consent.</summary>
    public static void InitStepOne()
    {
        CollectionAllowed = false;
        AttributionService.Stop(true);
    }

    public static void UserHasOptedIntoDataCollection_LetsResumeAnalyticsInitialization()
    {
        CollectionAllowed = true;
        AttributionService.Stop(false);
        FacebookManager.SetPrivacyFromPrivacySettings();
    }

    public static void DisableAnalyticsCompletely()
    {
        CollectionAllowed = false;
        RuntimeAnalyticsDisabled = true;
        GameAnalyticsService.SetEnabledEventSubmission(false);
        AttributionService.Stop(true);
        FacebookManager.SetPrivacyFromPrivacySettings();
    }
}
