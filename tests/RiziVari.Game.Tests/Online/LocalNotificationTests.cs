/*
 * Tests the local notification schedule, which LocalNotifications keeps in a file in the data
 * folder, and PushNotificationsManager, which fills it when the game opens or is suspended. Time
 * is the test's own now field, so moving it makes notifications fall due without waiting. Relaunch
 * resets the engine and boots again on the same folder, which shows what survives a restart. Open
 * then creates the notification component, and Frames lets due notifications be delivered.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Notifications;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Online;

/// <summary>Local notifications: the schedule by id across launches, the tray, turn reminders, the banner and the app's settings.</summary>
public sealed class LocalNotificationTests : GameTest
{
    private const string Me = "Me00000000000000000000000000000000";
    /// <summary>
    /// The clock the notifications read. The delegate set in Boot captures this field, so a new
    /// value counts at once, and also after a relaunch.
    /// </summary>
    private DateTime now = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Local);

    public LocalNotificationTests()
    {
        // Done once, while Boot runs again at each relaunch: it loads templates from this content
        // and does not install it again.
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(UniversalPopup).Assembly);
        Boot();
    }

    public override void Dispose()
    {
        ContentDatabase.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Sets up what a launch needs and Engine.Reset takes away: texts, the clock, the player's id
    /// and the popup root. It must run after the reset, or these would be lost again.
    /// </summary>
    private void Boot()
    {
        LocalisationManager.LoadStrings(LocalisationTable.Load("en"));
        LocalNotifications.LocalNow = () => now;
        LocalPlayer.profileData.chilliConnectId = Me;
        SceneObject.Instantiate(ContentDatabase.LoadTemplate("PopupRoot"));
    }

    /// <summary>The game opening: the notification component is created, as the framework does.</summary>
    private static PushNotificationsManager Open()
    {
        var push = new SceneObject("Push").AddComponent<PushNotificationsManager>();
        push.notificationBanner = ContentDatabase.LoadTemplate("NotificationBanner").GetComponent<NotificationBanner>();
        return push;
    }

    /// <summary>The game closed and started again on the same data folder.</summary>
    private void Relaunch()
    {
        Engine.Reset();
        Boot();
    }

    /// <summary>
    /// Ids of the pending notifications in rising order, such as "1,3,4", so that checks do not
    /// depend on the order of scheduling.
    /// </summary>
    private static string Pending() => string.Join(",", LocalNotifications.Scheduled.Select(n => n.id).OrderBy(i => i));

    [Fact]
    public void OpeningTwiceLeavesOneInactivityPromptDueFourteenDaysAfterTheLastOpening()
    {
        Open();
        // Moving the clock between the openings tells the two due times apart: fourteen days must
        // count from the second opening, and the first prompt must be replaced under its id.
        now = now.AddSeconds(40);
        Relaunch();
        Open();
        var prompt = Assert.Single(LocalNotifications.Scheduled);
        Assert.Equal((PushNotificationsManager.InactivePlayerPromptId, now.AddDays(14), "general"), (prompt.id, prompt.fireTime, prompt.channel));
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_NOTIFICATION_HEADING_INACTIVE_PLAYER_PROMPT"), prompt.title);
        Assert.Equal(["new_turn", "general"], LocalNotifications.Channels.Select(c => c.id));
    }

    [Fact]
    public void LeavingWithTurnsWaitingLeavesTwoRemindersAndLeavingWithoutLeavesNone()
    {
        Open();
        // A single-player game with two players and Me listed first gives the player a waiting
        // turn, which the next line confirms before the reminders are tested.
        GamesManager.savedGames.localGames.Add(new RiziVariGame { gameType = RiziVariGame.GameType.SinglePlayer, course = ["RiziVari_1"], playerIds = [Me, "automaton_a"] });
        Assert.True(GamesManager.GetOnlineTurnsAvailable() > 0);
        PushNotificationsManager.OnAppSuspendTasks();
        // Id 1 is the inactivity prompt from opening; 3 and 4 are the turn reminders, due after 30
        // minutes and 24 hours.
        Assert.Equal("1,3,4", Pending());
        Assert.Equal(now.AddMinutes(30), LocalNotifications.Scheduled.Single(n => n.id == 3).fireTime);
        Assert.Equal(now.AddHours(24), LocalNotifications.Scheduled.Single(n => n.id == 4).fireTime);

        // Back in the game: the reminders go; leaving again with nothing to play schedules none.
        PushNotificationsManager.PerformLocalSetupTasks();
        Assert.Equal("1", Pending());
        // Puts the reminders back while a turn is still waiting, so that the second suspend, with
        // no games left, has to cancel them itself and not merely skip scheduling.
        PushNotificationsManager.OnAppSuspendTasks();
        GamesManager.savedGames.localGames.Clear();
        PushNotificationsManager.OnAppSuspendTasks();
        Assert.Equal("1", Pending());
    }

    [Fact]
    public void ANotificationDueWhileClosedWaitsInTheTrayUntilTheGameOpens()
    {
        Open();
        PushNotificationsManager.ScheduledLocalNotification(new NotificationDescription { id = 77, body = "Otto played", notifyLocalTime = now.AddHours(1) });
        // Two hours on, the notification due after one hour has passed while the game was closed.
        now = now.AddHours(2);
        Relaunch();
        Assert.Equal(LocalNotificationStatus.Delivered, LocalNotifications.CheckStatus(77));
        Open();
        // Opening the game empties the tray, so the id is no longer known. No banner shows,
        // because the notification did not fall due during play.
        Assert.Equal(LocalNotificationStatus.Unknown, LocalNotifications.CheckStatus(77));
        Assert.Empty(SceneObject.FindAll<NotificationBanner>());
    }

    [Fact]
    public void ANotificationDueWhilePlayingShowsABannerAndRefreshesTheGameList()
    {
        Open();
        // Cleared first, so that a true value further down can be put down to the notification.
        GameList.forceAutoRefresh = false;
        PushNotificationsManager.ScheduledLocalNotification(new NotificationDescription { id = 78, channel = "new_turn", title = "", body = "Otto played", notifyLocalTime = now.AddSeconds(5) });
        // At this point the notification is five seconds away, so frames alone must not show it.
        // The clock then moves six seconds, just past the due time.
        Frames(2);
        Assert.Empty(SceneObject.FindAll<NotificationBanner>());
        now = now.AddSeconds(6);
        Frames(2);
        var banner = Assert.Single(SceneObject.FindAll<NotificationBanner>());
        Assert.Equal("Otto played", banner.body!.Text);
        // An empty title hides its label instead of leaving a blank line in the banner.
        Assert.False(banner.title!.SceneObject.ActiveSelf);
        Assert.True(GameList.forceAutoRefresh);
        Assert.Equal(LocalNotificationStatus.Delivered, LocalNotifications.CheckStatus(78));
    }

    [Fact]
    public void ARescheduleTakesADeliveredOneFromTheTrayAndReplacesAPendingOne()
    {
        Open();
        // Uses id 1, the same as the inactivity prompt, and is due at once, so the Update below
        // delivers it to the tray.
        PushNotificationsManager.ScheduledLocalNotification(new NotificationDescription { id = 1, title = "old", notifyLocalTime = now });
        LocalNotifications.Update();
        Assert.Equal(LocalNotificationStatus.Delivered, LocalNotifications.CheckStatus(1));
        // The first call finds id 1 in the tray and the second finds it pending. In both cases the
        // old entry goes, leaving one scheduled and none delivered.
        PushNotificationsManager.ScheduleInactiveNotification();
        Assert.Equal(LocalNotificationStatus.Scheduled, LocalNotifications.CheckStatus(1));
        PushNotificationsManager.ScheduleInactiveNotification();
        Assert.Single(LocalNotifications.Scheduled, n => n.id == 1);
        Assert.Empty(LocalNotifications.Delivered);
    }

    [Fact]
    public void NotificationsStoppedInTheAppSettingsAreNeitherShownNorKept()
    {
        Open();
        PushNotificationsManager.ShowAppNotificationSettingsPopup();
        // The first tap leads on from the prompt to the settings choices, where the second tap
        // denies. The order matters, since the deny button belongs to the later popup.
        Tap("ID_OPEN_SETTINGS");
        Tap("ID_APP_NOTIFICATION_SETTINGS_DENY");
        Assert.False(LocalNotifications.Allowed);
        Assert.False(PushMessaging.HasPermission);
        // Due immediately, so if notifications were still allowed the following frames would show
        // a banner and leave it in the tray.
        PushNotificationsManager.ScheduledLocalNotification(new NotificationDescription { id = 80, body = "x", notifyLocalTime = now });
        Frames(2);
        Assert.Empty(SceneObject.FindAll<NotificationBanner>());
        Assert.Equal(LocalNotificationStatus.Unknown, LocalNotifications.CheckStatus(80));

        Relaunch();
        Assert.False(LocalNotifications.Allowed); // the answer is kept with the schedule
    }

    [Fact]
    public void ADescriptionReadsAsTheLogLineAndFallsBackToTheGeneralChannel()
    {
        var d = new NotificationDescription { id = 5, body = "Restart", notifyLocalTime = new DateTime(2026, 1, 2, 3, 4, 5) };
        Assert.Equal("general", d.Channel);
        Assert.Equal("general", d.BuildAndroidNotification().channel);
        // Missing texts are written as null, and the date has the month first: 2 January 2026
        // becomes 01/02/2026.
        Assert.Equal("BuildIOSNotification: id:5 title:null body:Restart action:null notifyTime:01/02/2026 03:04:05", d.ToString());
    }

    [Fact]
    public void AScheduleFileKeptByAnEarlierVersionIsReadAndWrittenBackInTheSameForm()
    {
        // As the device's file stands: fields by their own names, local times without a zone.
        File.WriteAllText(Path.Combine(AppData.Root, LocalNotifications.FileName), """
            {
              "allowed": true,
              "channels": [ { "id": "turns", "name": "Turns", "description": "Your turn", "importance": 3 } ],
              "notifications": [
                { "id": 5, "channel": "turns", "title": "Golf", "text": "Otto played", "smallIcon": "s", "largeIcon": "l", "fireTime": "2026-03-01T12:00:00", "delivered": false },
                { "id": 6, "channel": "turns", "title": "Golf", "text": "Ida played", "smallIcon": "", "largeIcon": "", "fireTime": "2026-03-01T08:00:00", "delivered": false }
              ]
            }
            """);
        // The file was written behind the running game's back, so a relaunch is needed for it to
        // be read. With the clock at 09:00, entry 5 at 12:00 is still to come, while entry 6 at
        // 08:00 is past due although stored as undelivered.
        Relaunch();
        Assert.Equal(LocalNotificationStatus.Scheduled, LocalNotifications.CheckStatus(5));
        // Due before this launch: in the tray.
        Assert.Equal(LocalNotificationStatus.Delivered, LocalNotifications.CheckStatus(6));
        var channel = Assert.Single(LocalNotifications.Channels);
        Assert.Equal(("turns", "Turns", "Your turn", 3), (channel.id, channel.name, channel.description, channel.importance));
        var scheduled = Assert.Single(LocalNotifications.Scheduled);
        Assert.Equal(("Otto played", "s", "l", new DateTime(2026, 3, 1, 12, 0, 0)), (scheduled.text, scheduled.smallIcon, scheduled.largeIcon, scheduled.fireTime));

        // Cancelling removes an entry from the tray too and writes the file again, which lets the
        // test check the form: the same field names, and times with no zone added.
        LocalNotifications.Cancel(6);
        var written = File.ReadAllText(Path.Combine(AppData.Root, LocalNotifications.FileName));
        Assert.Contains("\"fireTime\": \"2026-03-01T12:00:00\"", written);
        Assert.Contains("\"importance\": 3", written);
        Assert.DoesNotContain("Ida played", written);
    }

    [Fact]
    public void AScheduleReadAheadIsTheOneTheFirstUseFindsAndADamagedOneIsReportedThenAndStartsEmpty()
    {
        var file = Path.Combine(AppData.Root, LocalNotifications.FileName);
        File.WriteAllText(file, """
            {"allowed": true, "channels": [], "notifications": [
              { "id": 5, "channel": "turns", "title": "Golf", "text": "Otto played", "smallIcon": "", "largeIcon": "", "fireTime": "2026-03-01T12:00:00", "delivered": false }]}
            """);
        Relaunch();
        LocalNotifications.ReadAhead();
        // A first use after reading ahead must give the same result as reading the file at that
        // moment.
        Assert.Equal(LocalNotificationStatus.Scheduled, LocalNotifications.CheckStatus(5));

        // Read ahead for another data folder: the first use reads its own.
        Relaunch();
        LocalNotifications.ReadAhead();
        // This folder has no schedule file, so finding entry 5 here would mean that the schedule
        // read for the first folder had been used for the wrong one.
        var other = Path.Combine(DataFolder, "other");
        AppData.SetRoot(other);
        Assert.Empty(LocalNotifications.Scheduled);
        AppData.SetRoot(DataFolder);

        File.WriteAllText(file, "{ not json");
        Relaunch();
        LocalNotifications.ReadAhead();
        // Reading ahead holds back the failure; it is logged when the schedule is first used, on
        // the next line, and the schedule then starts empty.
        Assert.False(LoggedError("could not be read"), "reported before the schedule was used");
        Assert.Empty(LocalNotifications.Scheduled);
        Assert.True(LoggedError("LocalNotifications: the schedule could not be read and starts empty"));
    }

    /// <summary>
    /// Presses a button by its visible text. Several open popups can carry the same label, so the
    /// last match is taken; with no match Last throws and the test fails.
    /// </summary>
    private static void Tap(string key)
    {
        var text = LocalisationManager.GetLocalisedString(key);
        SceneObject.FindAll<UniversalPopupButton>().Last(b => b.text?.Text == text).OnClick();
    }
}
