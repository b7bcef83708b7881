/*
 * Decides whether an interstitial may be shown, and makes sure the caller's follow-up action runs
 * either way. ShowInterstitial tests the conditions and hands over to a routine on the scene
 * instance, which takes the first usable provider with an ad and puts up the loading popup. That
 * popup doubles as the signal: the routine waits while it exists, and OnAdClosed dismisses it when
 * the network reports the close.
 */
using System.Collections;
using RiziVari.Game.Economy.Inventory;
using static RiziVari.Game.Core.Config.Constants.AdConstants.Placements;

namespace RiziVari.Game.Economy.Ads;

public sealed partial class AdManager
{
    private static Interstitals currentInterstitialPlacement;
    private static string? currentInterstitialNetwork;

    private static void ResetInterstitial()
    {
        currentInterstitialPlacement = Interstitals.NotSet;
        currentInterstitialNetwork = null;
    }

    /// <summary>
    /// Shows an interstitial when ads are not removed, the placement is set, one is ready (when asked),
    /// the device is online and interstitials are switched on; <paramref name="onAdFinished"/> runs after
    /// it closes, or at once when none is shown.
    /// </summary>
    public static void ShowInterstitial(Interstitals placement, Action? onAdFinished = null, bool onlyShowIfReady = false)
    {
        var shown = !InventoryManager.HasRemoveAds()
                    && placement != Interstitals.NotSet
                    && (!onlyShowIfReady || HasInterstitialReady(placement))
                    && Online
                    && AdsEnabledManager.IntersitialsEnabled
                    && Instance is not null;
        // A refused request still runs the callback, in the same call, so game flow that continues
        // from it goes on without an ad.
        if (!shown)
        {
            onAdFinished?.Invoke();
            return;
        }
        OnAdEvent(AdType.Interstitial, AdEvents.Attempt, placement.ToString(), currentInterstitialNetwork ?? "");
        Instance!.StartRoutine(ShowInterstitialRoutine(placement, onAdFinished));
    }

    public static bool HasInterstitialReady(Interstitals placement) => Usable(interstitialProviders).Any(p => p.HasInterstitial(placement));

    public static void RequestInterstitial(Interstitals placement)
    {
        // The same switch gates loading as showing, so networks are not asked to load ads that
        // could not be shown.
        if (!AdsEnabledManager.IntersitialsEnabled) return;
        foreach (var provider in Usable(interstitialProviders))
            if (!provider.HasInterstitial(placement)) provider.RequestInterstitial(placement);
    }

    public static bool CanShowUserInterstitial() => AdsEnabledManager.IntersitialsEnabled;

    /// <summary>The placement and network of the last interstitial shown.</summary>
    public static (Interstitals Placement, string Network) LastInterstitial => (currentInterstitialPlacement, currentInterstitialNetwork ?? "");

    private static IEnumerator ShowInterstitialRoutine(Interstitals placement, Action? onAdFinished)
    {
        Log("ShowInterstitialRoutine placement: " + placement);
        DismissLoadingPopup();
        // Readiness is looked up again here because ShowInterstitial checks it only when
        // onlyShowIfReady is set. With no provider ready no popup is made, the wait below ends at
        // once and the callback runs.
        if (Usable(interstitialProviders).FirstOrDefault(p => p.HasInterstitial(placement)) is { } provider)
        {
            currentInterstitialNetwork = provider.GetNetworkName();
            currentInterstitialPlacement = placement;
            // The popup must exist before the provider is called: a provider that fails at once
            // closes the ad inside ShowInterstitial, and a popup made after that would have
            // nothing left to dismiss it.
            ShowLoadingPopup();
            provider.ShowInterstitial(placement);
            Log("ShowInterstitial Placement: " + placement + " Network: " + currentInterstitialNetwork);
        }
        while (loadingPopup.Exists()) yield return null;
        onAdFinished?.Invoke();
    }

    public static void TestInterstitialVideoAd() => ShowInterstitial(Interstitals.testing);
}
