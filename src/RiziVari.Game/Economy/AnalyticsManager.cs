using RiziVari.Game.Core;

namespace RiziVari.Game.Economy;

/// <summary>
/// Analytics events, sent only with the player's consent. No analytics service is attached yet, so
/// consented events only reach the class's console logger.
/// </summary>
public static class AnalyticsManager
{
    public static DebugLogger logger = new("AnalyticsManager: ");

    private static bool HasConsent => PrivacyManager.consentData.analyticsConsent;

    public static void LogCustomEvent(string eventName, int count)
    {
        if (HasConsent) logger.Log($"custom event {eventName} {count}");
    }

    public static void ResourceSourceEvent(string currencyKey, int quantity, AnalyticsConstants.ItemCategories itemType, string itemId)
    {
        if (HasConsent && quantity > 0) logger.Log($"resource source {currencyKey} {quantity} {itemType} {itemId}");
    }

    public static void ResourceSinkEvent(string currencyKey, int quantity, AnalyticsConstants.ItemCategories itemType, string itemId)
    {
        if (HasConsent && quantity > 0) logger.Log($"resource sink {currencyKey} {quantity} {itemType} {itemId}");
    }
}
