/*
 * Fills the local player, friend and match data with invented people, then checks how the friends
 * and notification screens show them. Each of the two facts passes its own flow to the short
 * InWindow overload, and both flows begin with ToMainMenu, so they start from a new game with no
 * popups open. FriendsFlow writes its data before opening the screen, because the expected rows,
 * their order and the badge count follow from it. Later steps change that data, so the row checks
 * come before the removal of a friend. Dispose closes the game after each fact.
 */
using RiziVari.Backend.Core;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Menus;
using RiziVari.Game.Online.Notifications;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Screens.Friends;
using RiziVari.TestSupport;
using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.Friends;

/// <summary>
/// The friends screen with a request, friends and recent opponents, a row's options, and the add-friend popup,
/// reached from the main menu's buttons at 540x960, kept as PNGs in the window tests' picture folder.
/// </summary>
[Collection(InProcessWindows.Name)]
public class FriendsScreenshotTests : ScreenFlowTest
{
    private const int W = 540;
    private const int H = 960;
    /// <summary>
    /// These four ids are the keys that tie profiles, friend list, match history and expected rows
    /// together.
    /// </summary>
    private const string Ann = "Ann00000000000000000000000000001";
    private const string Bob = "Bob00000000000000000000000000002";
    private const string Cara = "Cara0000000000000000000000000003";
    private const string Dan = "Dan00000000000000000000000000004";
    private static readonly BackendOptions FastOptions = TestBackend.FastOptions;

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "rizivari-window-friends-" + Guid.NewGuid().ToString("N"));

    protected override string Png(string name) => Path.Combine(WindowTestFolder.Root, "friends-" + name + ".png");

    private void Boot() => LaunchGame(dataFolder, FastOptions);

    private static void Click(UniversalPopup popup, string label) => Taps.Press(popup, label);

    [WindowFact]
    public void TheFriendsScreenAndTheAddFriendPopupAreDrawnAsThePlayerSeesThem() => InWindow(FriendsFlow);

    [WindowFact]
    public void ANotificationBannerAndTheNotificationSettingsAreDrawnAsThePlayerSeesThem() => InWindow(NotificationsFlow);

    /// <summary>
    /// Fixes the size and time allowance in one place for both facts, then calls the base class's
    /// longer overload.
    /// </summary>
    private void InWindow(Action flow)
    {
        InWindow(W, H, "friends screenshots", flow, 180);
    }

    /// <summary>
    /// Gives a player id a public profile, so that its row has a name, picture and last-seen time
    /// to show. With no worlds passed the owned list is empty, not null. Last seen is counted back
    /// from now in UTC: 1.5 days means 36 hours ago.
    /// </summary>
    private static void Known(string id, string name, string avatar, double daysAgo, params WorldId[] worlds)
    {
        var player = RiziVariPlayerManager.GetRiziVariPlayer(id);
        var profile = player.PublicProfile;
        profile.displayName = name;
        profile.avatarId = avatar;
        profile.worldsOwned = worlds.ToList();
        profile.lastSeen = new SerializableDateTime(DateTime.UtcNow.AddDays(-daysAgo));
        // The changed profile is handed back through the player's own update method, so the change
        // doesn't rest on having edited the object.
        player.UpdatePublicProfile(profile);
    }

    private void ToMainMenu()
    {
        Boot();
        AnswerQuestionsToMainMenu();
        // Start-up popups may lie over the menu, and the flows read Top() to find their own, so
        // they must be gone first.
        RunUntil(() => Top() is null, "the start-up popups to close");
    }

    private void NotificationsFlow()
    {
        ToMainMenu();
        // One second in the past, so the notification is due as soon as it is scheduled. Local
        // time is used because notifyLocalTime expects it.
        var due = DateTime.Now.AddSeconds(-1);
        PushNotificationsManager.ScheduledLocalNotification(new NotificationDescription
        {
            id = 900, channel = "new_turn", title = "Otto played his turn", body = "It's your turn against Otto. Take your shot!", notifyLocalTime = due,
        });
        RunUntil(() => SceneObject.FindFirst<RiziVari.Game.Platform.NotificationBanner>() is not null, "the banner");
        PictureProbe.AssertShowsLabel(Shot("banner", 20), "Otto played his turn", "notification banner");
        // Also checks that the banner leaves by itself, as nothing here dismisses it; the settings
        // pictures are then taken without it.
        RunUntil(() => SceneObject.FindFirst<RiziVari.Game.Platform.NotificationBanner>() is null, "the banner to go");

        PushNotificationsManager.ShowAppNotificationSettingsPopup();
        AssertLabelsDrawn(Shot("settings-popup", 20), "notification settings popup");
        // Labels and headings are looked up by their keys, so rewording a text doesn't break the
        // flow.
        Click(Top()!, LocalisationManager.GetLocalisedString("ID_OPEN_SETTINGS"));
        // The first popup is replaced by another, so the wait is for the panel's heading and not
        // just for any popup.
        RunUntil(() => Top() is { } p && p.heading?.Text == LocalisationManager.GetLocalisedString("ID_APP_NOTIFICATION_SETTINGS_HEADING"), "the settings panel");
        AssertLabelsDrawn(Shot("settings-panel", 20), "notification settings panel");
        Click(Top()!, LocalisationManager.GetLocalisedString("ID_APP_NOTIFICATION_SETTINGS_DENY"));
        // The answer must reach the platform's permission, not only close the panel.
        Assert.False(RiziVari.Game.Platform.LocalNotifications.Allowed);
    }

    private void FriendsFlow()
    {
        ToMainMenu();

        Known(Ann, "Ann Birdie", "AVATAR_DEFAULT_1", 0.2, WorldId.DesertPyramids, WorldId.Halloween);
        Known(Bob, "Bogey Bob", "AVATAR_DEFAULT_2", 1.5);
        Known(Cara, "Cara Chip", "AVATAR_DEFAULT_3", 10, WorldId.Halloween);
        Known(Dan, "Dan the Putter", "AVATAR_DEFAULT_0", 40);
        RiziVariPlayerManager.GetRiziVariPlayer(Ann).SetFacebookData("fn0123456789abcdef", "Ann B.");
        // In this raw string the doubled braces insert the ids and the single ones are plain JSON.
        // It makes Ann and Bob friends and leaves Cara as one open request.
        FriendsManager.FromJson($$"""{"friends":["{{Ann}}","{{Bob}}"],"requests":["{{Cara}}"]}""");
        var me = LocalPlayer.GetPlayerId();
        // Passes over the first two automatons and takes the next that can be a friend, so its id
        // is found at run time and not written into the test.
        var bot = AutomatonManager.Instance!.automatons.Skip(2).First(a => a.canBeFriend).playerId;
        GamesManager.savedGames.matchGamesHistory.Add(new RiziVariMatchGame { game = new RiziVariGame { playerIds = [me, Dan] } });
        // Ann is put in this game although she is already a friend, to show that a friend met in a
        // match isn't listed again among recent opponents.
        GamesManager.savedGames.matchGamesHistory.Add(new RiziVariMatchGame { game = new RiziVariGame { playerIds = [me, bot, Ann] } });

        // The main menu's friends button carries the request count.
        var friendsButton = SceneObject.FindAll<MenuLinkButton>().Single(b => b.targetMenu == "FriendsMenu");
        Assert.True(friendsButton.SceneObject.ActiveInHierarchy, "the friends button is offered");
        var badge = friendsButton.SceneObject.GetComponentInChildren<FriendsListBadge>()!;
        // One request was loaded, so the count is 1; the two friends must not add to it.
        Assert.Equal("1", badge.counter!.Text);
        var main = Shot("main-menu", 30);
        AssertLabelsDrawn(main, "main menu");
        PictureProbe.AssertDrawn(main, badge.counter!, "the friend request count");
        friendsButton.Open();
        RunUntil(() => Screen() == "FriendsMenu", "the friends screen");
        var menu = SceneObject.FindFirst<FriendsMenu>()!;
        // Reads the ids in the order the rows are drawn. Children without a FriendEntry or without
        // a player give null and are dropped, leaving only the people.
        var rows = menu.friendsList!.Transform.Children.Select(c => c.SceneObject.GetComponent<FriendEntry>()?.playerDisplay.Player?.PlayerId)
            .Where(id => id is not null).ToList();
        // The request comes first, then the friends, then the recent opponents who are not
        // friends, with Ann appearing once.
        Assert.Equal([Cara, Ann, Bob, Dan, bot], rows);
        AssertLabelsDrawn(Shot("screen", 30), "friends screen");

        // A friend's row opens its options: play and remove, no add.
        var bobRow = menu.friendsList.Transform.Children.Select(c => c.SceneObject.GetComponent<FriendEntry>()).First(e => e?.playerDisplay.Player?.PlayerId == Bob)!;
        bobRow.GetComponent<Button>()!.Click();
        Assert.True(bobRow.friendOptions!.SceneObject.ActiveSelf);
        // Bob is already a friend, so his options must hide adding and offer removal.
        Assert.False(bobRow.friendOptions.addFriendButton!.ActiveSelf);
        Assert.True(bobRow.friendOptions.removeButton!.ActiveSelf);
        PictureProbe.AssertLabelsDrawn(Shot("options", 10), bobRow.friendOptions.SceneObject, "a friend's options");
        bobRow.friendOptions.removeButton.GetComponent<Button>()!.Click();
        Frame();
        // Removing Bob takes him out of the friends manager's list as well as the screen, leaving
        // Ann.
        Assert.Equal([Ann], FriendsManager.GetFriendsIds());

        // Finding friends through a social account: the provider's dialog offers its accounts.
        RiziVari.Game.Platform.SocialIdentityProvider.Folder = Path.Combine(dataFolder, "social");
        RiziVari.Game.Platform.SocialIdentityProvider.CreateAccount("Ann Birdie");
        // Leaves out the button for changing accounts, so exactly one connect button must be
        // showing.
        SceneObject.FindAll<FacebookConnectButton>().Single(b => !b.changeAccount && b.SceneObject.ActiveInHierarchy).GetComponent<Button>()!.Click();
        RunUntil(() => Top()?.heading?.Text == LocalisationManager.GetLocalisedString("ID_SOCIAL_LOGIN_HEADING"), "the social login dialog");
        AssertLabelsDrawn(Shot("social-login", 20), "social login dialog");
        Click(Top()!, LocalisationManager.GetLocalisedString("ID_CANCEL"));
        // Cancelling brings up a message popup of its own, recognised by its message text and not
        // by a heading.
        RunUntil(() => Top()?.message?.Text == LocalisationManager.GetLocalisedString("ID_FACEBOOK_LOGIN_CANCELLED"), "the cancelled login");
        Click(Top()!, LocalisationManager.GetLocalisedString("ID_OK"));
        RunUntil(() => Top() is null, "the popups to close");

        // The add-friend popup from the screen's button, offering a player id found on the clipboard.
        UiSystem.ClipboardSet?.Invoke(Dan);
        // Dan's id is on the clipboard before the popup opens, which is what lets the popup offer
        // it. Single also makes sure that only one shown button opens a popup.
        SceneObject.FindAll<CommonButtonFunctions>().Single(b => b.buttonAction == "ShowPopup" && b.SceneObject.ActiveInHierarchy).GetComponent<Button>()!.Click();
        RunUntil(() => SceneObject.FindFirst<AddFriendPopup>() is not null, "the add-friend popup");
        var popup = SceneObject.FindFirst<AddFriendPopup>()!;
        Assert.Equal(Dan, popup.playerIdInput!.Text);
        // With the field filled in from the clipboard, the add button must be pressable without
        // any typing.
        Assert.True(popup.AddFriendByPlayerIdButton!.Interactable);
        PictureProbe.AssertLabelsDrawn(Shot("add-friend-popup", 20), popup.SceneObject, "add-friend popup");
    }

    /// <summary>
    /// Runs after each fact, so the next one boots with this game closed and a data folder of its
    /// own.
    /// </summary>
    public override void Dispose()
    {
        CloseGame(dataFolder);
        base.Dispose();
    }
}
