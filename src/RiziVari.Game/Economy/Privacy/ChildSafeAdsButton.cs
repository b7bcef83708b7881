/*
 * Flips the child-safe ads setting on a click and offers to restart the game. The value read in
 * Start is the baseline: while the setting differs from it, the restart hint shows and a click
 * opens the confirmation popup. Accepting runs Restart, which schedules a local notification and
 * starts a cancellable countdown that ends by quitting the app.
 */
using System.Collections;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Online.Notifications;

namespace RiziVari.Game.Economy.Privacy;

/// <summary>
/// The child-safe ads setting. A change takes effect when the ad network next starts, after a restart,
/// which the button offers; a player under the age of consent always has child-safe ads.
/// </summary>
public sealed class ChildSafeAdsButton : Behaviour
{
    public const int RestartNotificationId = 5;

    public SceneObject? toggle;
    public Label? restartInfo;
    public bool childSafeAdsEnabledOnStart;
    public Button? button;

    protected override void Awake() => button?.OnClick.AddListener(OnChildSafeAdsClicked);

    protected override void Start()
    {
        // Under the age of consent the button cannot be pressed, so the setting stays as it is.
        if (button is not null) button.Interactable = PrivacyManager.IsAgeOfConsent;
        // Must be read before SetToggle, which compares against it; the hint therefore starts
        // hidden.
        childSafeAdsEnabledOnStart = AdsEnabledManager.ChildSafeAdsEnabled;
        SetToggle();
    }

    public void OnChildSafeAdsClicked()
    {
        if (AdsEnabledManager.ChildSafeAdsEnabled)
        {
            // Changed before the popup asks, so picking the later option, which has no callback,
            // keeps the new value.
            AdsEnabledManager.ChildSafeAdsEnabled = false;
            SetToggle();
            DisableChildSafeAdsFlow();
        }
        else
        {
            AdsEnabledManager.ChildSafeAdsEnabled = true;
            SetToggle();
            EnableChildSafeAdsFlow();
        }
    }

    public void SetToggle()
    {
        var on = AdsEnabledManager.ChildSafeAdsEnabled;
        toggle?.SetActive(on);
        if (restartInfo is null) return;
        // Switches the label's parent, so whatever surrounds the text hides with it. With a
        // baseline of on, the first click shows it and the second hides it again.
        restartInfo.Transform.Parent?.SceneObject.SetActive(on != childSafeAdsEnabledOnStart);
        restartInfo.Text = LocalisationManager.GetLocalisedString(on ? "ID_CHILD_SAFE_ADS_WILL_ENABLE_ON_RESTART" : "ID_CHILD_SAFE_ADS_WILL_DISABLE_ON_RESTART");
    }

    public void EnableChildSafeAdsFlow() => ConfirmRestart("ID_ADS_ENABLE_CHILD_SAFE_MESSAGE_CONFIRM");

    public void DisableChildSafeAdsFlow() => ConfirmRestart("ID_ADS_DISABLE_CHILD_SAFE_MESSAGE_CONFIRM");

    private void ConfirmRestart(string message)
    {
        // Back at the value the game started with: nothing needs a restart.
        if (AdsEnabledManager.ChildSafeAdsEnabled == childSafeAdsEnabledOnStart) return;
        UniversalPopupHelper.UniversalPopup?.Instantiate()
            .SetHeading("ID_CHILD_SAFE_ADS")
            .SetMessage(message)
            .SetButtonOption("ID_RESTART_LATER")
            .SetButtonOption("ID_RESTART_NOW", Restart, UniversalPopupHelper.UniversalPopupButtonGreen)
            .Show();
    }

    /// <summary>
    /// Asks regardless of the baseline, unlike ConfirmRestart.
    /// </summary>
    public void RestartNow() =>
        UniversalPopupHelper.UniversalPopup?.Instantiate()
            .SetHeading("ID_RESTART_APP_HEADING")
            .SetMessage("ID_RESTART_APP_MESSAGE")
            .SetButtonOption("ID_CANCEL")
            .SetButtonOption("ID_RESTART_NOW", Restart, UniversalPopupHelper.UniversalPopupButtonGreen)
            .Show();

    public void Restart()
    {
        PushNotificationsManager.ScheduledLocalNotification(new NotificationDescription
        {
            id = RestartNotificationId,
            body = LocalisationManager.GetLocalisedString("ID_RESTART_APP_MESSAGE"),
        });
        // On the framework's helper: the popup that asked may be gone by the next frame.
        var owner = (Behaviour?)UniversalPopupHelper.Instance ?? this;
        owner.StartRoutine(RestartTimer());
    }

    public IEnumerator RestartTimer()
    {
        // Set by the popup's cancel button through the closure and checked by the loop once a
        // frame.
        var cancelled = false;
        var popup = UniversalPopupHelper.UniversalPopup?.Instantiate()
            .SetHeading("ID_RESTARTING_APP_HEADING")
            .SetMessage("ID_RESTARTING_APP")
            .SetButtonOption("ID_CANCEL", () => cancelled = true)
            .ShowLoadingIndicator()
            .Show();
        // Counts one second in unscaled time, so a paused or slowed game clock does not hold it
        // up. At 0.25 seconds a frame it runs out after four frames.
        var left = 1.0;
        while (left > 0 && !cancelled)
        {
            yield return null;
            left -= Time.UnscaledDeltaTime;
        }
        // Checked again after the loop, because a cancel in the last frame must still prevent the
        // quit.
        if (cancelled) yield break;
        popup?.Dismiss();
        Application.Quit();
    }
}
