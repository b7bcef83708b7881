/*
 * FinishedTurnOnboardingFlow is the entry point when a game is left. It runs ShowDuePrompt, which
 * walks a fixed order of checks and stops at the first prompt it raises, then hands control to the
 * caller's continuation. Asked-already state lives in Preferences, where a key's presence is the
 * answer, so it outlasts the session. Popups are built by BuildPrompt from the shared universal
 * popup, and their buttons open the popups assigned to this component's fields.
 */
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Core.Singletons;
using RiziVari.Game.Economy.Analytics;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Economy.Support;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Notifications;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens.Account;

namespace RiziVari.Game.Screens;

/// <summary>
/// The suggestions made once the tutorial is done, at most one each time the player leaves a game after a
/// turn: notifications, a profile, a friend challenge, a rating, an e-mail for the account. Each is offered
/// once per device, recorded by a preference flag.
/// </summary>
public sealed class OnboardingManager : SingletonComponent<OnboardingManager>
{
    public UpdateProfilePopup? profilePopup;
    public SceneObject? privacyLinks;
    public SecureWithEmailPopup? secureAccountPopup;

    /// <summary>
    /// The keys ClearPreferences deletes. A new prompt with its own flag must be added here too, or
    /// clearing would leave it marked as asked.
    /// </summary>
    private static readonly string[] PromptKeys =
    [
        PreferenceKeys.ONBOARDING_PROMPT_NOTIFICATIONS,
        PreferenceKeys.ONBOARDING_PROMPT_PROFILE,
        PreferenceKeys.ONBOARDING_PROMPT_SECURE_ACCOUNT,
        PreferenceKeys.ONBOARDING_PROMPT_CHALLENGE_FRIEND,
    ];

    private static bool Flag(string key) => Preferences.HasKey(key);

    // Only the key's presence counts; the value given is ignored.
    private static void SetFlag(string key)
    {
        // Saved at once, so a prompt already raised is not repeated if the app closes soon after.
        Preferences.SetInt(key, 1);
        Preferences.Save();
    }

    public static bool HasPromptedEnableNotifications
    {
        get => Flag(PreferenceKeys.ONBOARDING_PROMPT_NOTIFICATIONS);
        set => SetFlag(PreferenceKeys.ONBOARDING_PROMPT_NOTIFICATIONS);
    }

    public static bool HasPromptedCreateProfile
    {
        get => Flag(PreferenceKeys.ONBOARDING_PROMPT_PROFILE);
        set => SetFlag(PreferenceKeys.ONBOARDING_PROMPT_PROFILE);
    }

    public static bool HasPromptedSecureAccount
    {
        get => Flag(PreferenceKeys.ONBOARDING_PROMPT_SECURE_ACCOUNT);
        set => SetFlag(PreferenceKeys.ONBOARDING_PROMPT_SECURE_ACCOUNT);
    }

    public static bool HasPromptChallengeFriend
    {
        get => Flag(PreferenceKeys.ONBOARDING_PROMPT_CHALLENGE_FRIEND);
        set => SetFlag(PreferenceKeys.ONBOARDING_PROMPT_CHALLENGE_FRIEND);
    }

    /// <summary>Shows at most one due prompt and always continues the flow, once and at once.</summary>
    public static void FinishedTurnOnboardingFlow(Action? continueFlow)
    {
        // The continuation sits in the finally block, so the player still moves on if a prompt
        // throws. It does not wait for the popup to be answered.
        try
        {
            ShowDuePrompt();
        }
        finally
        {
            continueFlow?.Invoke();
        }
    }

    private static void ShowDuePrompt()
    {
        // The order below is the priority. A player in session 1 gets notifications after one turn
        // and perhaps the profile after the next; the challenge and rating need session 2, the
        // e-mail session 3.
        if (!TutorialFlowController.TutorialComplete) return;
        if (!HasPromptedEnableNotifications)
        {
            HasPromptedEnableNotifications = true;
            PromptForNotifications();
            return;
        }
        if (!HasPromptedCreateProfile)
        {
            // Set before the profile is checked: a player who has already customised it uses up
            // this prompt silently and falls through to the later checks in the same call.
            HasPromptedCreateProfile = true;
            if (!LocalPlayer.HasCustomisedProfile())
            {
                ShowPrompt("ID_HEADING_PROMT_PROFILE_POPUP", "ID_TEXT_PROMT_PROFILE_POPUP", "ID_CREATE_PROFILE",
                    () => Instance?.profilePopup?.InstantiatePopup().Show());
                return;
            }
        }
        // Online turns still to play hold back everything below, but not the two prompts above.
        if (GamesManager.GetOnlineTurnsAvailable() > 0) return;
        var session = SessionManager.Session;
        if (!HasPromptChallengeFriend && session >= 2)
        {
            HasPromptChallengeFriend = true;
            ShowPrompt("ID_HEADING_PROMT_CHALLENGE_FRIEND_POPUP", "ID_TEXT_PROMT_CHALLENGE_FRIEND_POPUP", "ID_START_CHALLENGE",
                CasualVsGameController.CreateChallenge);
            return;
        }
        // Rating has no flag here; RateAppManager decides whether it is due. While it is, the
        // e-mail prompt below waits.
        if (session >= 2 && RateAppManager.ShouldPromptRateApp)
        {
            RateAppManager.ShowRateAppPopup();
            return;
        }
        if (PrivacyManager.IsAgeOfConsent && session >= 3 && !HasPromptedSecureAccount)
        {
            // Marked even when the account turns out to be secured, so that check is made once.
            HasPromptedSecureAccount = true;
            if (LocalPlayer.HasSecuredAccount()) return;
            // Built without showing, unlike the other prompts, because the privacy links have to
            // be added before Show.
            var popup = BuildPrompt("ID_HEADING_PROMT_SECURE_ACCOUNT_POPUP", "ID_TEXT_PROMT_SECURE_ACCOUNT_POPUP", "ID_SECURE_ACCOUNT",
                () => Instance?.secureAccountPopup?.InstantiatePopup().Show());
            if (popup is not null && Instance?.privacyLinks is { } links) popup.AddContent(SceneObject.Instantiate(links));
            popup?.Show();
        }
    }

    /// <summary>The notifications prompt; also the end of the notifications tutorial.</summary>
    public static void PromptForNotifications()
    {
        // Set here as well because the tutorial calls this method directly; without it the turn
        // flow would ask again.
        HasPromptedEnableNotifications = true;
        AnalyticsManager.LogCustomEvent("Notifications_Prompted", 1);
        if (!PushNotificationsManager.IsPushEnabled())
            ShowPrompt("ID_POPUP_HEADING_ENABLE_NOTIFICATION_SETTINGS", "ID_TEXT_PROMPT_ENABLE_NOTIFICATIONS_POPUP", "ID_ENABLE_NOTIFICATIONS",
                PushNotificationsManager.TogglePush);
        else PushNotificationsManager.ShowAppNotificationSettingsPopup();
    }

    /// <summary>
    /// Gives null when there is no universal popup, and callers then show nothing.
    /// </summary>
    private static UniversalPopup? BuildPrompt(string heading, string message, string button, Action action) =>
        UniversalPopupHelper.UniversalPopup?.Instantiate()
            .SetHeading(heading)
            .SetMessage(message)
            .SetButtonOption(button, action)
            .ShowDismissButton();

    private static void ShowPrompt(string heading, string message, string button, Action action) =>
        BuildPrompt(heading, message, button, action)?.Show();

    public static void ClearPreferences()
    {
        foreach (var key in PromptKeys) Preferences.DeleteKey(key);
        Preferences.Save();
    }
}
