/*
 * Checks the friends screen against the static friend, match and profile stores, using loaded
 * templates and no display. The constructor boots popups and global texts and makes Me the local
 * player, so a test can tell the player's own id from another's. Tests then fill FriendsManager,
 * GamesManager or the clipboard, bring up the component and read back its labels, row names and
 * active flags. The order matters: what a screen or popup reads on appearing must be in place
 * before it appears.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Screens.Friends;
using RiziVari.Game.Tests.Core;
using RiziVari.TestSupport;

namespace RiziVari.Game.Tests.Online;

/// <summary>The friends screen's list, its request badge, the last-seen line and the add-friend popup, headless.</summary>
public sealed class FriendsScreenTests : GameTest
{
    private const string Me = "Me00000000000000000000000000000000";
    private const string Ann = "Ann0000000000000000000000000000000";

    public FriendsScreenTests()
    {
        GameBoot.Popups(globalTexts: true);
        LocalPlayer.profileData.chilliConnectId = Me;
    }

    public override void Dispose()
    {
        ContentDatabase.Clear();
        base.Dispose();
    }

    /// <summary>
    /// The bands go by elapsed hours, not calendar dates: with now at noon on 1 May, 23 hours back
    /// is 13:00 on 30 April and still reads as today. 240 hours is ten days, shown as one whole
    /// week.
    /// </summary>
    public static TheoryData<double, string> LastSeen => new()
    {
        { 23, "Seen today" },
        { 47, "Seen yesterday" },
        { 240, "Seen 1 week ago" },
        { 24 * 31, "Seen a while ago" },
    };

    [Theory]
    [MemberData(nameof(LastSeen))]
    public void TheLastSeenLineCountsFromTheLastVisit(double hoursAgo, string text)
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(text, FriendEntry.LastSeenText(now.AddHours(-hoursAgo), now));
    }

    /// <summary>
    /// A default DateTime lies in year 1, so it lands in the oldest band.
    /// </summary>
    [Fact]
    public void APlayerNeverSeenWasSeenAWhileAgo() =>
        Assert.Equal("Seen a while ago", FriendEntry.LastSeenText(default, DateTime.UtcNow));

    [Theory]
    [InlineData(0, "0", false)]
    [InlineData(3, "3", true)]
    [InlineData(150, "99", true)]
    public void TheBadgeCountsOpenRequestsUpTo99(int requests, string shown, bool visible)
    {
        var badge = new SceneObject("Badge").AddComponent<FriendsListBadge>();
        var bubble = new SceneObject("Bubble");
        bubble.Transform.SetParent(badge.Transform, false);
        badge.counter = new SceneObject("Count").AddComponent<Label>();
        badge.SceneObject.SetActive(false);
        badge.SceneObject.SetActive(true); // shown again: counts at once, then follows each change
        // Requests arrive after the badge is active, so a badge that counted once on showing would
        // stay at "0". In the row without requests, the "0" and the hidden bubble must come from
        // the showing itself.
        for (var i = 0; i < requests; i++) FriendsManager.AddFriendRequest("R" + i.ToString("D33"));
        Assert.Equal((shown, visible), (badge.counter.Text, bubble.ActiveSelf));
    }

    [Fact]
    public void WithRequestsButNoFriendsTheNoFriendsRowComesFirst()
    {
        FriendsManager.AddFriendRequest(Ann);
        var menu = SceneObject.Instantiate(ContentDatabase.LoadTemplate("Screens/FriendsMenu")).GetComponent<FriendsMenu>()!;
        menu.DisplayFriends();
        var rows = menu.friendsList!.Transform.Children.Select(c => c.SceneObject.Name).ToList();
        Assert.Equal(["NoFriends", "RequestsHeading", "FriendRequestEntry"], rows);
    }

    [Fact]
    public void ARecentOpponentsAddButtonAddsHimWhenTheScreenIsShownAgain()
    {
        // Ann is the one player here besides Me, which gives exactly one recent-opponent row;
        // Single below fails on none or two.
        GamesManager.minimalMatches.Add(new Backend.Contracts.Matches.MinimalMatch
        {
            MatchId = "m", State = "IN_PROGRESS", TurnType = "SEQUENTIAL",
            Players = [new Backend.Contracts.Matches.MatchPlayer(Me, ""), new Backend.Contracts.Matches.MatchPlayer(Ann, "Ann")],
        });
        var ann = RiziVariPlayerProfile.Default;
        ann.playerId = Ann;
        ann.publicProfile.displayName = "Ann";
        ann.lastUpdateTime = SerializableDateTime.UtcNow; // fresh: added without a fetch
        RiziVariPlayerManager.UpdatePlayerProfile(ann);
        var menu = SceneObject.Instantiate(ContentDatabase.LoadTemplate("Screens/FriendsMenu")).GetComponent<FriendsMenu>()!;
        menu.SceneObject.SetActive(false);
        FriendsMenu.started = true; // shown before: from now on showing it fills the list while it becomes active
        menu.SceneObject.SetActive(true);

        var row = menu.friendsList!.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == "RecentOpponentEntry");
        row.GetComponentsInChildren<AddFriendButton>().Single().GetComponent<Button>()!.Click();

        // No frame runs between the click and this check, so a profile that is already fresh has
        // to be added within the click itself.
        Assert.Equal([Ann], FriendsManager.GetFriendsIds());
        var popup = SceneObject.FindAll<UniversalPopup>().Single(p => !p.IsDismissed);
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_SUCCESS_FRIEND_ADDED", ["Ann"]), popup.message!.Text);
    }

    [Theory]
    [InlineData(Me, "")]
    [InlineData(Ann, Ann)]
    [InlineData("not an id", "")]
    public void ThePopupOffersAnotherPlayersIdFromTheClipboard(string clipboard, string offered)
    {
        // Must be set before InstantiatePopup: the popup is not shown here, so the id is offered
        // while it is being created.
        UiSystem.ClipboardGet = () => clipboard;
        var template = ContentDatabase.LoadTemplate("PopupAddFriend").GetComponent<AddFriendPopup>()!;
        var popup = template.InstantiatePopup<AddFriendPopup>();
        Assert.Equal(offered, popup.playerIdInput!.Text);
        Assert.Equal(offered.Length > 0, popup.AddFriendByPlayerIdButton!.Interactable);
        Assert.Equal(offered.Length > 0, popup.playerIdValid!.ActiveSelf);
    }

    [Fact]
    public void AddingOneselfByIdIsRefusedAndThePopupStaysOpen()
    {
        UiSystem.ClipboardGet = () => null;
        var popup = ContentDatabase.LoadTemplate("PopupAddFriend").GetComponent<AddFriendPopup>()!.InstantiatePopup<AddFriendPopup>();
        popup.Show();
        // Sets the text without raising a change, then confirms directly, so the refusal must come
        // from ConfirmAddFrind and not from a disabled button.
        popup.playerIdInput!.SetTextWithoutNotify(Me);
        popup.ConfirmAddFrind();
        Assert.False(popup.IsDismissed);
        // The add-friend popup is still open at this point, yet Single finds one undismissed
        // UniversalPopup: the error.
        var error = SceneObject.FindAll<UniversalPopup>().Single(p => !p.IsDismissed);
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_ERROR_CANNOT_ADD_SELF_AS_FRIEND"), error.message!.Text);
        Assert.Empty(FriendsManager.GetFriendsIds());
    }
}
