
namespace RiziVari.Game.Platform;

/// <summary>The device's tracking-consent service: this platform asks nothing, so registering does nothing.</summary>
public static class TrackingConsent
{
    /// <summary>Registers the app for ad-network attribution; no result.</summary>
    public static void RegisterAppForAdNetworkAttribution()
    {
    }

    /// <summary>No tracking-authorisation prompt exists on this platform.</summary>
    public static bool RequiresAuthorisation => false;
}
