using RiziVari.Game.Economy.Privacy;

namespace RiziVari.Game.Platform;

/// <summary>The runtime's own analytics service's stand-in: custom events reach the analytics log only while data collection runs.</summary>
public static class RuntimeAnalytics
{
    public const string ServiceName = "RuntimeAnalytics";

    public static void CustomEvent(string eventName)
    {
        if (DataCollectionHelper.CollectionAllowed && !DataCollectionHelper.RuntimeAnalyticsDisabled) AnalyticsLog.Append(ServiceName, "custom " + eventName);
    }
}
