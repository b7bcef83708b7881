/*
 * Connects a screen's layout to the banner state that AdManager reports. Enabling starts a routine
 * that waits for a ready banner and asks for it to be shown, while Step compares the reported
 * visibility with the layout in each frame. Space is therefore reserved only when the banner is
 * really there, not when it was asked for. Disabling hides the banner and requests the next one.
 */
using System.Collections;
using RiziVari.Game.Platform;
using static RiziVari.Game.Core.Config.Constants.AdConstants.Placements;

namespace RiziVari.Game.Economy.Ads;

/// <summary>
/// The banner slot of a menu screen: shows a banner once one is ready, makes room for it while the network
/// reports it visible, and hides it when the screen goes away.
/// </summary>
public sealed class BannerAd : Behaviour
{
    public const float BannerHeight = 96;
    public const double ReadyCheckSeconds = 0.5;

    public Banners placement;
    public LayoutElement? layoutElement;
    public Image? background;
    public SafeAreaPadding? safePadding;
    public float defaultInfluence = 1;
    public float adPadding = 1;
    private bool isApplicationQuitting;

    public static float GetBannerHeight() => BannerHeight;

    protected override void Awake()
    {
        safePadding = GetComponentInParent<SafeAreaPadding>();
        // The search also returns an image on this object itself, so that one is filtered out and
        // the first image on a child becomes the background.
        background = SceneObject.GetComponentsInChildren<Image>(includeInactive: true).FirstOrDefault(i => i.SceneObject != SceneObject);
        // Remembers the parent's own value, which Step writes back whenever no banner is visible.
        if (safePadding is not null) defaultInfluence = safePadding.influence;
    }

    protected override void OnEnable()
    {
        if (Application.QuitRequested || !AdsEnabledManager.BannerAdsEnabled) return;
        StartRoutine(ShowBannerWhenReady());
        // Sets the layout at once rather than in the next frame, so the screen does not open with
        // the wrong spacing.
        Step();
    }

    protected override void OnDisable()
    {
        // During shutdown no more calls go to the ad network.
        if (isApplicationQuitting) return;
        AdManager.HideBanner();
        AdManager.RequestBanner(placement);
    }

    protected override void OnApplicationQuit() => isApplicationQuitting = true;

    protected override void Frame() => Step();

    public IEnumerator ShowBannerWhenReady()
    {
        while (!AdManager.HasBannerReady(placement)) yield return new WaitSeconds(ReadyCheckSeconds);
        AdManager.ShowBanner(placement);
    }

    private void Step()
    {
        if (AdManager.IsBannerVisible())
        {
            // Ad removal bought while the banner shows takes it away.
            if (!AdsEnabledManager.BannerAdsEnabled) AdManager.HideBanner();
            // The minimum height alone reserves the 96 units; the preferred height stays 0 in both
            // states.
            SetHeights(0, BannerHeight);
            if (background is not null) background.Enabled = true;
            if (safePadding is not null) safePadding.influence = adPadding;
        }
        else
        {
            SetHeights(0, 0);
            if (background is not null) background.Enabled = false;
            if (safePadding is not null) safePadding.influence = defaultInfluence;
        }
    }

    private void SetHeights(float preferred, float minimum)
    {
        if (layoutElement is null) return;
        layoutElement.PreferredHeight = preferred;
        layoutElement.MinHeight = minimum;
    }
}
