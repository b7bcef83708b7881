/*
 * Tests the static FriendsManager: its JSON document, the three-way merge, the rules for adding
 * and the list of recent opponents. The constructor sets up the local player, a roster of two bots
 * and a counter on onFriendsUpdated. Tests then change the lists through the manager and compare
 * them as one line of text built by State. Refusals are read from the popups still on screen, and
 * the last test checks which players survive a save of the player directory.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Tests.Core;
using RiziVari.TestSupport;

namespace RiziVari.Game.Tests.Online;

/// <summary>The friends document, its merge after a write conflict, and who may be offered as a friend.</summary>
public sealed class FriendsManagerTests : GameTest
{
    private const string Me = "Me00000000000000000000000000000000";
    private const string Ann = "Ann0000000000000000000000000000000";
    private const string Bob = "Bob0000000000000000000000000000000";
    private const string FriendlyBot = "automaton_friendly";
    private const string ShyBot = "automaton_shy";

    private int updates;

    public FriendsManagerTests()
    {
        GameBoot.Popups();
        var bots = new SceneObject("Bots").AddComponent<AutomatonManager>();
        // Both bots are in the roster but only the first may be a friend; the second keeps the
        // default of false.
        bots.automatons = [new Automaton { playerId = FriendlyBot, canBeFriend = true }, new Automaton { playerId = ShyBot }];
        LocalPlayer.profileData.chilliConnectId = Me;
        FriendsManager.onFriendsUpdated += () => updates++;
    }

    /// <summary>
    /// Joins friends and requests into one text, such as "A | B", so a single comparison covers
    /// content, order and an id that sits in the wrong list.
    /// </summary>
    private static string State() => string.Join(",", FriendsManager.GetFriendsIds()) + " | " + string.Join(",", FriendsManager.GetFriendRequestsIds());

    private static string State(string[] friends, string[] requests) => string.Join(",", friends) + " | " + string.Join(",", requests);

    [Fact]
    public void TheDocumentReadsAndWritesItsTwoListsInOrder()
    {
        Assert.Equal("""{"friends":[],"requests":[]}""", FriendsManager.ToJson());
        FriendsManager.FromJson("""{"friends":["A"],"requests":["B"]}""");
        Assert.Equal(State(["A"], ["B"]), State());
        Assert.Equal(1, updates);
        // A missing list reads as empty and so clears the earlier friend A, and the repeated C is
        // kept once.
        FriendsManager.FromJson("""{"requests":["C","C"]}""");
        Assert.Equal(State([], ["C"]), State());
        Assert.Equal("""{"friends":[],"requests":["C"]}""", FriendsManager.ToJson());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("""{"friends":"A"}""")]
    [InlineData("""{"friends":[1]}""")]
    public void UnreadableTextLeavesBothListsEmptyAndRaisesNothing(string text)
    {
        FriendsManager.FromJson("""{"friends":["A"],"requests":["B"]}""");
        // The valid document loaded first has raised the event already, so the count starts again
        // before the bad text.
        updates = 0;
        FriendsManager.FromJson(text);
        // Bad text does not keep the old lists: A and B are gone, although no event announces it.
        Assert.Equal(State([], []), State());
        Assert.Equal(0, updates);
    }

    /// <summary>
    /// Entries are judged against the agreed copy: one that was in it but is missing on either side
    /// counts as removed, and one that was not counts as new. In the first row nothing was agreed,
    /// so both sides are joined. B is a request here and a friend there, A the reverse, and
    /// friendship wins for both, which leaves D as the sole request.
    /// </summary>
    public static TheoryData<string, string, string, string[], string[]> Merges => new()
    {
        // this device's copy, the last copy both agreed on, the server's copy -> friends, requests
        { """{"friends":["A"],"requests":["B"]}""", "", """{"friends":["B","C"],"requests":["D","A"]}""", ["A", "B", "C"], ["D"] },
        // A removed here: the server's older entry does not bring him back; the new request from E arrives.
        { """{"friends":["B"],"requests":[]}""", """{"friends":["A","B"],"requests":[]}""", """{"friends":["A","B"],"requests":["E"]}""", ["B"], ["E"] },
        // A declined here, while the server still holds the old request.
        { """{"friends":[],"requests":[]}""", """{"friends":[],"requests":["A"]}""", """{"friends":[],"requests":["A"]}""", [], [] },
        // A removed on the other side: this device's older entry goes too.
        { """{"friends":["A","B"],"requests":[]}""", """{"friends":["A","B"],"requests":[]}""", """{"friends":["B"],"requests":[]}""", ["B"], [] },
        // Added on both sides since: kept once.
        { """{"friends":["A","C"],"requests":[]}""", """{"friends":["A"],"requests":[]}""", """{"friends":["A","C","D"],"requests":[]}""", ["A", "C", "D"], [] },
        // An unreadable server copy changes nothing.
        { """{"friends":["A"],"requests":[]}""", "", "oops", ["A"], [] },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void AMergeJoinsBothCopiesAndARemovalWinsOverTheEntryItRemoved(string local, string agreed, string server, string[] friends, string[] requests)
    {
        FriendsManager.FromJson(local);
        // The server's text comes first and the agreed copy second, the reverse of their order in
        // the rows.
        FriendsManager.MergeFromJson(server, agreed);
        Assert.Equal(State(friends, requests), State());
    }

    [Fact]
    public void ChangesKeepEachIdOnceAndRaiseTheEventEveryTime()
    {
        FriendsManager.AddFriendRequest(Ann);
        // Making a requester a friend also takes the request away, so an id never stands in both
        // lists here.
        FriendsManager.AddFriendInternal(Ann);
        Assert.Equal(State([Ann], []), State());
        FriendsManager.AddFriendInternal(Ann);
        Assert.Equal(State([Ann], []), State());
        FriendsManager.AddFriendRequest(Bob);
        // Bob is only a requester, yet removing him as a friend clears his request too.
        FriendsManager.RemoveFriend(Bob);
        FriendsManager.DeclineRequest("nobody");
        Assert.Equal(State([Ann], []), State());
        // Six calls, six events, including the repeated add of Ann and the decline of an unknown
        // id, which change nothing.
        Assert.Equal(6, updates);
        Assert.Equal("1/100", FriendsManager.GetTotalFriendCountString());
    }

    [Theory]
    [InlineData(Ann, true)]
    [InlineData(Me, false)]
    [InlineData("unmatched", false)]
    [InlineData("local_player2", false)]
    [InlineData("short", false)]
    [InlineData(FriendlyBot, true)]
    [InlineData(ShyBot, false)]
    [InlineData("automaton_gone", false)] // not in the roster
    [InlineData(Bob, false)] // already a friend
    public void OnlyRealOtherPlayersAndFriendlyBotsMayBeOffered(string id, bool offered)
    {
        FriendsManager.AddFriendInternal(Bob);
        // Ann has a request waiting and is still expected to be offered: a pending request does
        // not block adding, while an existing friendship does.
        FriendsManager.AddFriendRequest(Ann);
        Assert.Equal(offered, FriendsManager.CanAddFriend(id));
    }

    [Fact]
    public void AtAHundredFriendsNobodyCanBeAddedAndTheAddSaysWhy()
    {
        // Stops one short of the limit, to show that the hundredth place can still be filled. The
        // ids are F followed by 33 digits, so they are distinct.
        for (var i = 0; i < 99; i++) FriendsManager.AddFriendInternal("F" + i.ToString("D33"));
        Assert.True(FriendsManager.CanAddFriend(Ann));
        FriendsManager.AddFriend(FriendlyBot); // a bot needs no profile fetch
        Assert.Equal(100, FriendsManager.FriendCount);
        Assert.False(FriendsManager.CanAddFriend(Bob));
        // Clears whatever the earlier add may have shown, so the single popup found below belongs
        // to the refused one.
        Popups().ForEach(p => p.Dismiss());
        FriendsManager.AddFriend(Bob);
        Assert.Equal(Text("ID_ERROR_ADD_FRIEND_ERROR_TOO_MANY_FRIENDS"), Assert.Single(Popups()).message!.Text);
    }

    /// <summary>
    /// The null row is a refusal without a message: a bot that cannot be a friend is turned down
    /// silently.
    /// </summary>
    [Theory]
    [InlineData(Me, "ID_ERROR_CANNOT_ADD_SELF_AS_FRIEND")]
    [InlineData("not-an-id", "ID_ERROR_ADD_FRIEND_ERROR_INVALID_PLAYER_ID")]
    [InlineData(Bob, "ID_ERROR_ADD_ALREADY_A_FRIEND")]
    [InlineData(ShyBot, null)]
    public void ARefusedAddIsShownAndAddsNothing(string id, string? message)
    {
        // Makes Bob a friend for the row that adds him again, and gives the other rows a list that
        // must come through unchanged.
        FriendsManager.AddFriendInternal(Bob);
        FriendsManager.AddFriend(id);
        Assert.Equal(State([Bob], []), State());
        if (message is null) Assert.Empty(Popups());
        else Assert.Equal(LocalisationManager.GetLocalisedString(message, [RiziVariPlayerManager.GetRiziVariPlayer(id).DisplayName]), Assert.Single(Popups()).message!.Text);
    }

    [Fact]
    public void RecentOpponentsLeaveOutFriendsAndRequesters()
    {
        FriendsManager.AddFriendInternal(Bob);
        FriendsManager.AddFriendRequest(Ann);
        // One finished match holds the player himself, a requester, a friend and a stranger; only
        // the stranger should remain.
        GamesManager.savedGames.matchGamesHistory.Add(new RiziVariMatchGame { game = new RiziVariGame { playerIds = [Me, Ann, Bob, "C0000000000000000000000000000000"] } });
        GamesManager.savedGames.localGames.Add(new RiziVariGame { gameType = RiziVariGame.GameType.SinglePlayer, playerIds = [Me, ShyBot] });
        GamesManager.savedGames.localGames.Add(new RiziVariGame { gameType = RiziVariGame.GameType.SinglePlayer, playerIds = [Me, FriendlyBot] });
        // The friendly bot from a local game comes before the opponent from the match history. The
        // shy bot is left out because it could not be added anyway.
        Assert.Equal([FriendlyBot, "C0000000000000000000000000000000"], FriendsManager.GetRecentNonFriendOpponentsIds());
    }

    [Fact]
    public void SavingThePlayerDirectoryKeepsFriendsAndDropsPlayersNobodyNeeds()
    {
        // Both players get a named profile in the same way, so the friendship given to Ann
        // afterwards is the only difference between them when the directory is saved.
        foreach (var (id, name) in new[] { (Ann, "Ann"), (Bob, "Bob") })
        {
            var player = RiziVariPlayerManager.GetRiziVariPlayer(id);
            var profile = player.PublicProfile;
            profile.displayName = name;
            player.UpdatePublicProfile(profile);
        }
        FriendsManager.AddFriendInternal(Ann);
        RiziVariPlayerManager.SaveToDisk();
        Assert.True(RiziVariPlayerManager.PlayerExists(Ann));
        // Bob is in no list and no saved game here, so the save drops him from the directory in
        // memory as well.
        Assert.False(RiziVariPlayerManager.PlayerExists(Bob));
    }

    private static string Text(string key) => LocalisationManager.GetLocalisedString(key);

    /// <summary>
    /// Dismissed popups can still be found in the scene, so they are filtered out to leave what the
    /// player would see.
    /// </summary>
    private static List<UniversalPopup> Popups() => SceneObject.FindAll<UniversalPopup>().Where(p => !p.IsDismissed).ToList();
}
