/*
 * Checks the in-memory player directory and what hangs on it: the local player's identity,
 * avatars, the cache file, login events and scheduled local notifications. Nothing here talks to a
 * backend; the tests call static managers directly and finish logins by hand with CompleteLogin.
 * State lives in those static managers and the same ids, such as p1, come back in several tests,
 * so each test depends on starting with an empty directory. Tests that touch the cache file log in
 * first, because its name is specific to the signed-in player.
 */
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Avatars;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Notifications;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Online;

public class PlayerDirectoryTests : GameTest
{
    /// <summary>
    /// Copies the default record and fills in only a name and one world, so the other fields,
    /// colour index included, keep their defaults.
    /// </summary>
    private static RiziVariPlayerPublicProfile Named(string name) =>
        RiziVariPlayerPublicProfile.Default with { displayName = name, worldsOwned = [WorldId.Pirates] };

    [Fact]
    public void LookupsKeepKnownIdsButNotTheEmptyOne()
    {
        var a = RiziVariPlayerManager.GetRiziVariPlayer("p1");
        Assert.Same(a, RiziVariPlayerManager.GetRiziVariPlayer("p1"));
        // An empty id gets a new object on each lookup and is not stored, so players without an id
        // cannot end up sharing state.
        Assert.NotSame(RiziVariPlayerManager.GetRiziVariPlayer(""), RiziVariPlayerManager.GetRiziVariPlayer(""));
        Assert.False(RiziVariPlayerManager.PlayerExists(""));
        // Without a profile the shown name is "Player" plus the first five characters of the id's
        // hash, so it stays the same for the same id.
        Assert.Equal("Player" + PlayerIdHash.Prefix("p1")[..5], a.DisplayName);
    }

    [Fact]
    public void PublicProfileOnlyTakesNewerDifferentData()
    {
        var player = RiziVariPlayerManager.GetRiziVariPlayer("p1");
        var updates = 0;
        player.onUpdated += _ => updates++;
        var t1 = new SerializableDateTime(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var t0 = new SerializableDateTime(new DateTime(2023, 1, 1, 0, 0, 0, DateTimeKind.Utc));

        player.UpdatePublicProfile(Named("Ann"), t1);
        player.UpdatePublicProfile(Named("Bob"), t0); // older
        // The time is newer, but name and worlds equal the stored ones, so the whole update is
        // dropped: no event is raised and the stored time stays t1.
        player.UpdatePublicProfile(Named("Ann") with { colourIndex = 3 }, SerializableDateTime.UtcNow); // colour index is not compared

        Assert.Equal("Ann", player.DisplayName);
        Assert.Equal(1, updates);
        Assert.Equal(t1, player.Profile.lastUpdateTime);
    }

    [Fact]
    public void LastSeenOnlyMovesLaterAndNudgesAreSpaced()
    {
        var player = RiziVariPlayerManager.GetRiziVariPlayer("p1");
        var later = SerializableDateTime.UtcNow;
        player.LastSeen = later;
        // The setter ignores an earlier time, so data arriving late cannot move a player's last
        // visit back.
        player.LastSeen = SerializableDateTime.MinValue;
        Assert.Equal(later, player.LastSeen);

        Assert.True(player.CanBeNudged);
        player.RecordNudge();
        Assert.False(player.CanBeNudged);
        // Neither a last-seen change nor a nudge counts as a profile update, so a player whose
        // profile was never filled in still needs fetching.
        Assert.True(player.IsProfileOutOfDate);
    }

    [Fact]
    public void CacheKeepsOnlyOnlinePlayersWithProfileDataAndMergesBack()
    {
        ChilliConnectManager.CompleteLogin("abc");
        RiziVariPlayerManager.GetRiziVariPlayer("friend").UpdatePublicProfile(Named("Friend"));
        RiziVariPlayerManager.GetRiziVariPlayer("blank");
        RiziVariPlayerManager.GetRiziVariPlayer("automaton_7").UpdatePublicProfile(Named("Bot"));
        GamesManager.minimalMatches.Add(new RiziVari.Backend.Contracts.Matches.MinimalMatch
        {
            MatchId = "m", State = "IN_PROGRESS", TurnType = "SEQUENTIAL", Players = [new RiziVari.Backend.Contracts.Matches.MatchPlayer("friend", "Friend")],
        }); // an opponent in a listed match is kept
        RiziVariPlayerManager.SaveToDisk();

        // Saving also prunes the directory in memory: the entry with no profile data is gone after
        // the save, not merely left out of the file.
        Assert.False(RiziVariPlayerManager.PlayerExists("blank"));
        var text = File.ReadAllText(DataPath(SaveFileSystem.GetPlayerSpecificFileName("PlayerDataManager.json")));
        Assert.StartsWith("{\"profileList\":[{\"playerId\":\"friend\",\"publicProfile\":{\"colourIndex\":0,\"displayName\":\"Friend\"", text);
        Assert.DoesNotContain("automaton_7", text);

        // Emptying the directory first means the name checked below can only have come from the
        // file.
        RiziVariPlayerManager.Clear();
        RiziVariPlayerManager.LoadFromDisk();
        Assert.Equal("Friend", RiziVariPlayerManager.GetRiziVariPlayer("friend").DisplayName);
    }

    [Fact]
    public void MissingCacheIsNotedInTheSupportLog()
    {
        ChilliConnectManager.CompleteLogin("abc");
        RiziVariPlayerManager.LoadFromDisk();
        Assert.Contains("\nError: Could not load player data cache", SupportLog);
    }

    [Fact]
    public void GuestNeverWearsTheSignedInPlayersAvatar()
    {
        var red = new AvatarDefinition { name = "red" };
        var blue = new AvatarDefinition { name = "blue" };
        var manager = new SceneObject("Players").AddComponent<RiziVariPlayerManager>();
        manager.avatarDefinitions = new AvatarDefinitions { avatars = [red, blue], defaultAvatar = red };

        var guest = RiziVariPlayerManager.GetLocalGuestPlayer();
        Assert.Equal("local_player2", guest.PlayerId);
        Assert.Equal("Player 2", guest.DisplayName);
        // The local player wears the default, red, so the guest is given the other definition;
        // with two avatars that leaves only blue.
        Assert.Same(blue, guest.GetAvatar());
        Assert.Same(red, LocalPlayer.GetRiziVariPlayer().GetAvatar());
    }

    [Fact]
    public void LocalPlayerKeepsTheIdAfterLogoutButNotTheEmail()
    {
        ChilliConnectManager.CompleteLogin("abc", email: "a@example.org");
        Assert.True(LocalPlayer.HasSecuredAccount());
        Assert.Equal("abc", LocalPlayer.GetRiziVariPlayer().PlayerId);
        ChilliConnectManager.CompleteLogout();
        Assert.Equal("abc", LocalPlayer.GetPlayerId());
        Assert.Equal("", LocalPlayer.GetEmail());
        Assert.Equal("", LocalPlayer.GetRiziVariPlayer().PlayerId); // the logged-out player
    }

    [Fact]
    public void ALoginListenerAttachedAfterTheRelaysSeesTheNewPlayersId()
    {
        // Event handlers run in the order they were attached. If the login removed the relays and
        // added them again at the end, the listener would run first and read the id from before
        // the login.
        LocalPlayer.Initialise();
        var seen = "";
        void Listener() => seen = LocalPlayer.GetPlayerId();
        ChilliConnectManager.onLoggedIn += Listener;
        try
        {
            // The login asks for the relays again; they must stay ahead of the listener.
            ChilliConnectManager.CompleteLogin("abc");
            Assert.Equal("abc", seen);
        }
        finally
        {
            // The event is static and outlives the test, so the listener has to be detached even
            // when the assertion fails.
            ChilliConnectManager.onLoggedIn -= Listener;
        }
    }

    [Fact]
    public void ALocalNotificationWithTheSameIdReplacesTheEarlierOne()
    {
        PushNotificationsManager.ScheduledLocalNotification(new NotificationDescription { id = 3, title = "first" });
        PushNotificationsManager.ScheduledLocalNotification(new NotificationDescription { id = 3, title = "second" });
        PushNotificationsManager.ScheduledLocalNotification(new NotificationDescription { id = 4, title = "other" });
        Assert.Equal("second", PushNotificationsManager.ScheduledNotifications[3].title);
        PushNotificationsManager.CancelScheduledLocalNotification(3);
        Assert.Equal([4], PushNotificationsManager.ScheduledNotifications.Keys);
    }
}
