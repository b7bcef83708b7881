/*
 * Schedules, replaces and cancels local notifications around the app's life cycle. Awake and
 * resume run PerformLocalSetupTasks, which tidies up and restarts the inactivity countdown; pause
 * and quit run OnAppSuspendTasks, which sets or drops the turn reminders. Scheduling goes through
 * Describe and RescheduledLocalNotification, with fixed ids so that a repeat replaces instead of
 * piling up. The static methods reach the live component's popup and banner templates through
 * current, which AwakeLocal must set first.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Online.Notifications;

// Local notifications: the two channels, scheduling by id, the tray cleared when the game opens, turn reminders
// when it closes with turns waiting, a banner for one that falls due while it runs, and the app's settings.
public sealed partial class PushNotificationsManager
{
    /// <summary>
    /// Ids are the key for replacing and cancelling, so each kind of notification needs its own;
    /// two kinds sharing an id would overwrite each other.
    /// </summary>
    public const int InactivePlayerPromptId = 1;
    public const int FirstTurnReminderId = 3;
    public const int SecondTurnReminderId = 4;
    public const string NewTurnChannel = "new_turn";
    public const string GeneralChannel = NotificationDescription.DefaultChannel;
    /// <summary>
    /// Counted from the latest opening or resume: a game last opened on the 1st at noon prompts on
    /// the 15th at noon.
    /// </summary>
    public static readonly TimeSpan InactivePlayerPromptDelay = TimeSpan.FromDays(14);
    public static readonly TimeSpan FirstTurnReminderDelay = TimeSpan.FromMinutes(30);
    public static readonly TimeSpan SecondTurnReminderDelay = TimeSpan.FromHours(24);

    public UniversalPopup? universalPopup;
    public NotificationBanner? notificationBanner;

    /// <summary>
    /// Static, so it outlives the component: a second manager awakening in the same run skips the
    /// registration.
    /// </summary>
    private static bool channelsRegistered;
    private static PushNotificationsManager? current;

    private void AwakeLocal()
    {
        // The latest manager to awaken wins, and its templates are the ones used from here on.
        current = this;
        if (!channelsRegistered)
        {
            channelsRegistered = true;
            LocalNotifications.RegisterChannel(NewTurnChannel, "New Turn Notifications", "Notifications for new turns in Tolvane.", 4);
            LocalNotifications.RegisterChannel(GeneralChannel, "News and Reminders", "Miscellaneous notifications from Tolvane.", 3);
        }
        // Removing before adding keeps the static handler subscribed once, however often a manager
        // awakens; a double subscription would show two banners for one notification.
        LocalNotifications.onNotificationReceived -= OnNotificationReceived;
        LocalNotifications.onNotificationReceived += OnNotificationReceived;
        PerformLocalSetupTasks();
    }

    protected override void OnDestroy()
    {
        // Cleared just by its owner, so destroying an older manager doesn't take the templates
        // from a newer one.
        if (ReferenceEquals(current, this)) current = null;
        LocalNotifications.onNotificationReceived -= OnNotificationReceived;
    }

    protected override void Frame() => LocalNotifications.Update();

    protected override void OnApplicationPause(bool paused)
    {
        // A pause may be the last call before the process ends, so reminders are set here and not
        // left to quitting alone.
        if (paused) OnAppSuspendTasks();
        else PerformLocalSetupTasks();
    }

    /// <summary>
    /// Quitting after a pause runs the same tasks twice; the fixed ids make the second run replace
    /// the reminders, with times counted from the quit.
    /// </summary>
    protected override void OnApplicationQuit() => OnAppSuspendTasks();

    /// <summary>Opening the game: the tray emptied, pending turn reminders dropped, the inactivity prompt pushed 14 days on.</summary>
    public static void PerformLocalSetupTasks()
    {
        ClearDeliveredNotifications();
        ClearTurnReminderNotifications();
        ScheduleInactiveNotification();
    }

    /// <summary>Leaving the game: two reminders when turns are waiting, none otherwise.</summary>
    public static void OnAppSuspendTasks()
    {
        // One waiting turn is enough. Leaving at 20:00 with a turn open gives reminders at 20:30
        // and at 20:00 the next day; with zero turns, reminders left from earlier are cancelled.
        if (GamesManager.GetOnlineTurnsAvailable() < 1) ClearTurnReminderNotifications();
        else ScheduleTurnsIncompleteReminderNotification();
    }

    public static void ScheduledLocalNotification(NotificationDescription description)
    {
        logger.Log("ScheduledLocalNotification " + description);
        LocalNotifications.Send(description.BuildAndroidNotification());
    }

    /// <summary>Replaces the notification of that id; one already in the tray is taken away first.</summary>
    public static void RescheduledLocalNotification(NotificationDescription description)
    {
        logger.Log("RescheduledLocalNotification " + description);
        // A notification still pending needs no cancelling, as sending the same id replaces it; a
        // delivered one would otherwise stay in the tray until the new one fires.
        if (LocalNotifications.CheckStatus(description.id) == LocalNotificationStatus.Delivered) LocalNotifications.Cancel(description.id);
        ScheduledLocalNotification(description);
    }

    public static void CancelScheduledLocalNotification(int id)
    {
        logger.Log("CancelScheduledLocalNotification by id: " + id);
        RemoveNotifcation(id);
    }

    public static void RemoveNotifcation(int id)
    {
        logger.Log("RemoveNotifcation by id: " + id);
        LocalNotifications.Cancel(id);
    }

    /// <summary>
    /// Touches what the tray displays; pending notifications are left to
    /// ClearTurnReminderNotifications or ClearAllNotifications.
    /// </summary>
    public static void ClearDeliveredNotifications()
    {
        logger.Log("ClearDeliveredNotifications");
        LocalNotifications.CancelAllDisplayed();
    }

    public static void ClearAllNotifications()
    {
        logger.Log("ClearAllNotifications");
        LocalNotifications.CancelAll();
    }

    public static void ClearTurnReminderNotifications()
    {
        LocalNotifications.Cancel(FirstTurnReminderId);
        LocalNotifications.Cancel(SecondTurnReminderId);
    }

    public static void ScheduleInactiveNotification()
    {
        var description = Describe(InactivePlayerPromptId, GeneralChannel, "ID_NOTIFICATION_HEADING_INACTIVE_PLAYER_PROMPT",
            "ID_NOTIFICATION_MESSAGE_INACTIVE_PLAYER_PROMPT", InactivePlayerPromptDelay);
        logger.Log("ScheduleInactiveNotification " + description);
        RescheduledLocalNotification(description);
    }

    public static void ScheduleTurnsIncompleteReminderNotification()
    {
        logger.Log("ScheduleTurnsIncompleteReminderNotification");
        RescheduledLocalNotification(Describe(FirstTurnReminderId, NewTurnChannel, "ID_NOTIFICATION_HEADING_TURNS_INCOMPLETE_REMINDER",
            "ID_NOTIFICATION_MESSAGE_TURNS_INCOMPLETE_REMINDER", FirstTurnReminderDelay));
        // Same text as the first reminder but another id, so both stay scheduled side by side.
        RescheduledLocalNotification(Describe(SecondTurnReminderId, NewTurnChannel, "ID_NOTIFICATION_HEADING_TURNS_INCOMPLETE_REMINDER",
            "ID_NOTIFICATION_MESSAGE_TURNS_INCOMPLETE_REMINDER", SecondTurnReminderDelay));
    }

    /// <summary>
    /// Takes localisation keys for title and body and resolves them now, so a scheduled text keeps
    /// the language of that moment until it is rescheduled. The action text reaches the log but not
    /// the device's notification, which BuildAndroidNotification builds without it.
    /// </summary>
    private static NotificationDescription Describe(int id, string channel, string title, string body, TimeSpan delay) => new()
    {
        id = id,
        channel = channel,
        title = LocalisationManager.GetLocalisedString(title),
        body = LocalisationManager.GetLocalisedString(body),
        action = LocalisationManager.GetLocalisedString("ID_PLAY_EXCLAIM"),
        notifyLocalTime = LocalNotifications.LocalNow() + delay,
    };

    /// <summary>The notifications waiting to fire, by id.</summary>
    public static IReadOnlyDictionary<int, NotificationDescription> ScheduledNotifications =>
        LocalNotifications.Scheduled.ToDictionary(n => n.id, n => new NotificationDescription
        {
            id = n.id, channel = n.channel, title = n.title, body = n.text, notifyLocalTime = n.fireTime,
        });

    public static bool HasDeliveredNotifications() => false;

    // The desktop has no app badge and no scheduled-notification log: kept as no-ops so callers need no platform check.
    public static void SetBadgeNumber()
    {
    }

    public static void SetLocalNotificationBadgeCounts()
    {
    }

    public static void LogScheduledNotifications()
    {
    }

    private static void SetNotificationsAllowed(bool allowed)
    {
        // Both permissions are set before TogglePush and the event, so whatever these run already
        // sees the new state. Denying leaves the push registration alone and changes the
        // permissions.
        LocalNotifications.Allowed = allowed;
        PushMessaging.SetPermission(allowed);
        // Allowed in the settings: the push registration may follow now.
        if (allowed && !IsPushEnabled()) TogglePush();
        // Raised on every choice, even one that repeats the current setting, so listeners must
        // cope with no change.
        onPushEnabledChanged?.Invoke();
    }

    /// <summary>A notification that fell due while the game runs: a banner, and the game list looks again.</summary>
    private static void OnNotificationReceived(LocalNotification notification)
    {
        logger.Log("Notification recieved: " + notification.id + " " + notification.title);
        GameList.forceAutoRefresh = true;
        // Null when no manager is alive or no banner is assigned; the game list still refreshes,
        // and just the banner is skipped.
        var template = current?.notificationBanner;
        if (template.Exists()) template!.InstantiatePopup<NotificationBanner>().Display(notification).Show();
    }

    /// <summary>The popup that leads to the app's notification settings.</summary>
    public static UniversalPopup? ShowAppNotificationSettingsPopup()
    {
        // The manager's own template comes first, the shared one second. With neither, the result
        // is null, so callers must check it.
        var template = current?.universalPopup ?? UniversalPopupHelper.UniversalPopup;
        if (!template.Exists()) return null;
        return template!.Instantiate().SetHeading("ID_POPUP_HEADING_ENABLE_NOTIFICATION_SETTINGS")
            .SetMessage("ID_POPUP_MESSAGE_ENABLE_NOTIFICATION_SETTINGS")
            .SetButtonOption("ID_OPEN_SETTINGS", OpenAppNotificationSettings, UniversalPopupHelper.UniversalPopupButtonGreen)
            .ShowDismissButton().Show();
    }

    /// <summary>The app's notification settings: on this device, a panel that allows or stops its notifications.</summary>
    public static void OpenAppNotificationSettings()
    {
        var template = current?.universalPopup ?? UniversalPopupHelper.UniversalPopup;
        if (!template.Exists()) return;
        // The message reflects the permission at the moment of opening; both buttons are offered
        // either way.
        template!.Instantiate().SetHeading("ID_APP_NOTIFICATION_SETTINGS_HEADING")
            .SetMessage(LocalNotifications.Allowed ? "ID_APP_NOTIFICATION_SETTINGS_ALLOWED" : "ID_APP_NOTIFICATION_SETTINGS_DENIED")
            .SetButtonOption("ID_APP_NOTIFICATION_SETTINGS_ALLOW", () => SetNotificationsAllowed(true), UniversalPopupHelper.UniversalPopupButtonGreen)
            .SetButtonOption("ID_APP_NOTIFICATION_SETTINGS_DENY", () => SetNotificationsAllowed(false))
            .Show();
    }
}
