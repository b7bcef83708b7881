/*
 * Runs the directory's profile refresh against a real backend service on a test database, then
 * checks how names from match lists and leaderboard scores change cached profiles. The constructor
 * creates and logs in one player, who is "me" in all the tests; Publisher adds others who have
 * each stored a public profile. Refresh starts a fetch and pumps callbacks until it succeeds or
 * fails, and the tests then read the result from the static directory. Profiles with a chosen age
 * are put there straight through UpdatePlayerProfile, without a fetch.
 */
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Tests.Online;

/// <summary>Other players' public profiles fetched from a backend where each player published his own.</summary>
public class PlayerProfileFetchTests : OnlineTest
{
    /// <summary>
    /// Called directly and answers at once, which suits preparing data; the client beside it
    /// answers through callbacks that must be pumped.
    /// </summary>
    private readonly BackendService setup;
    private readonly BackendClient client;
    private readonly string me;

    public PlayerProfileFetchTests()
    {
        setup = new BackendService(DatabasePath, options: FastOptions);
        client = NewClient();
        var created = setup.CreatePlayer(new CreatePlayerRequest()).Value;
        Call<LogInUsingChilliConnectRequest, LoginResponse>(client.PlayerAccounts.LogInUsingChilliConnect, new(created.ChilliConnectId, created.ChilliConnectSecret));
        me = created.ChilliConnectId;
        // The game's managers reach the backend through this static client, so it has to be set
        // before a refresh can be sent.
        ChilliConnectManager.ChilliConnect = client;
        ChilliConnectManager.CompleteLogin(me);
    }

    /// <summary>A backend player who published a profile named <paramref name="name"/>.</summary>
    private string Publisher(string name)
    {
        var created = setup.CreatePlayer(new CreatePlayerRequest()).Value;
        // Player data is written under the caller's own token, so each publisher has to log in
        // before storing a profile.
        var token = setup.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(created.ChilliConnectId, created.ChilliConnectSecret)).Value.ConnectAccessToken;
        var profile = RiziVariPlayerPublicProfile.Default;
        profile.displayName = name;
        profile.worldsOwned = [WorldId.Pirates];
        _ = setup.SetPlayerData(token, new SetPlayerDataRequest("PublicProfile", profile.ToJson())).Value;
        return created.ChilliConnectId;
    }

    /// <summary>
    /// Success and failure both end the wait, so a failed fetch does not hang here; the assertions
    /// after it have to show that data arrived.
    /// </summary>
    private void Refresh(IEnumerable<string> ids, bool force = false)
    {
        var done = false;
        RiziVariPlayerManager.RefreshPlayerProfiles(ids, force, () => done = true, () => done = true);
        PumpUntil(() => done);
    }

    /// <summary>
    /// Reads the raw profile name, since the player's DisplayName falls back to a made-up "Player"
    /// name and would never be empty. Looking up an unknown id also adds it to the directory.
    /// </summary>
    private static bool Fetched(string id) => RiziVariPlayerManager.GetRiziVariPlayer(id).PublicProfile.displayName.Length > 0;

    [Fact]
    public void FourteenStaleIdsSendTheFirstTen()
    {
        // One request carries at most ten ids. Of fourteen, indexes 0 to 9 are fetched and 10 to
        // 13 stay out of date until a later refresh.
        var ids = Enumerable.Range(0, 14).Select(i => Publisher("p" + i)).ToList();
        Refresh(ids);
        Assert.Equal(ids.Select((_, i) => i < 10), ids.Select(Fetched));
        Assert.Equal("p3", RiziVariPlayerManager.GetRiziVariPlayer(ids[3]).DisplayName);
        Assert.False(RiziVariPlayerManager.GetRiziVariPlayer(ids[3]).IsProfileOutOfDate);
        Assert.True(RiziVariPlayerManager.IsPlayerDataOutOfDate(ids[12]));
    }

    [Fact]
    public void ARequestIsFilledUpWithOtherStalePlayersInDirectoryOrder()
    {
        var known = Enumerable.Range(0, 20).Select(i => Publisher("known" + i)).ToList();
        // The lookup alone enters each id in the directory, in this order and without a profile,
        // which makes all twenty stale.
        foreach (var id in known) RiziVariPlayerManager.GetRiziVariPlayer(id);
        var asked = Enumerable.Range(0, 3).Select(i => Publisher("asked" + i)).ToList();
        Refresh(asked);
        Assert.All(asked, id => Assert.True(Fetched(id)));
        // The three asked ids go first and leave 10 - 3 = 7 places, which go to known0 to known6;
        // known7 onwards are left for later.
        Assert.Equal(known.Select((_, i) => i < 7), known.Select(Fetched));
    }

    [Fact]
    public void FreshProfilesAreFetchedOnlyWhenForced()
    {
        var id = Publisher("fresh");
        var profile = RiziVariPlayerProfile.Default;
        profile.playerId = id;
        profile.publicProfile.displayName = "cached";
        // An update time of now makes the cached entry fresh, so the plain refresh below completes
        // without replacing the name "cached".
        profile.lastUpdateTime = SerializableDateTime.UtcNow;
        RiziVariPlayerManager.UpdatePlayerProfile(profile);

        Refresh([id]);
        Assert.Equal("cached", RiziVariPlayerManager.GetRiziVariPlayer(id).DisplayName);
        Refresh([id], force: true);
        Assert.Equal("fresh", RiziVariPlayerManager.GetRiziVariPlayer(id).DisplayName);
    }

    [Fact]
    public void MyselfAndBotsAreNeverOutOfDateAndAnUnknownIdIs()
    {
        Assert.False(RiziVariPlayerManager.IsPlayerDataOutOfDate(me));
        Assert.False(RiziVariPlayerManager.IsPlayerDataOutOfDate("automaton_ned"));
        Assert.False(RiziVariPlayerManager.IsPlayerDataOutOfDate("local_player2"));
        // An id the directory has never held counts as out of date, so asking for it leads to a
        // fetch.
        Assert.True(RiziVariPlayerManager.IsPlayerDataOutOfDate("never-seen"));
    }

    [Fact]
    public void NotLoggedInFailsWithoutAsking()
    {
        // Only the status changes and the client stays set, so it is the login check that refuses.
        // The refresh is forced, which rules out freshness as the reason, and nothing is pumped,
        // so the failure callback must run before the call returns.
        ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.LoggedOut;
        var failed = false;
        RiziVariPlayerManager.RefreshPlayerProfiles(["x"], true, null, () => failed = true);
        Assert.True(failed);
    }

    [Fact]
    public void AnotherPlayersPrivateDocumentsCannotBeRead()
    {
        var other = Publisher("other");
        foreach (var key in new[] { "PrivacySettings", "Stats", "Goals", "Friends" })
        {
            // Declared inside the loop so each key waits for its own error and cannot pass on the
            // one left by the key before.
            BackendError? error = null;
            client.CloudData.GetPlayerDataForChilliConnectIds(new GetPlayerDataForChilliConnectIdsRequest(key, [other]), null, (_, e) => error = e);
            PumpUntil(() => error is not null);
            Assert.Equal(ErrorCodes.PlayerDataNotPublic, error!.ErrorCode);
        }
    }

    [Fact]
    public void AMatchListNameShowsAtOnceAndMakesTheProfileStale()
    {
        var profile = RiziVariPlayerProfile.Default;
        profile.playerId = "opponent";
        profile.publicProfile.displayName = "Old";
        profile.lastUpdateTime = SerializableDateTime.UtcNow;
        RiziVariPlayerManager.UpdatePlayerProfile(profile);
        var player = RiziVariPlayerManager.GetRiziVariPlayer("opponent");
        var updates = 0;
        player.onUpdated += _ => updates++;

        // The same name as the cached one changes nothing: no event is raised and the profile
        // stays fresh.
        RiziVariPlayerManagerHelper.UpdatePlayerDisplayName(new MatchPlayer("opponent", "Old"), true);
        Assert.Equal((0, false), (updates, player.IsProfileOutOfDate));
        // A different name is shown at once with one event, and the profile becomes stale because
        // the rest of it may have changed too. My own entry in the list is skipped, so a match
        // list cannot rename the local player.
        RiziVariPlayerManagerHelper.UpdatePlayerDisplayNames([new MinimalMatch
        {
            MatchId = "m", State = "IN_PROGRESS", TurnType = "SEQUENTIAL", Players = [new MatchPlayer(me, "Ignored"), new MatchPlayer("opponent", "New")],
        }], true);
        Assert.Equal(("New", 1, true), (player.DisplayName, updates, player.IsProfileOutOfDate));
        Assert.NotEqual("Ignored", RiziVariPlayerManager.GetRiziVariPlayer(me).DisplayName);
    }

    [Fact]
    public void AScoreOlderThanTheProfileMovesOnlyLastSeenAndANewerOneBringsItsProfile()
    {
        // One instant serves for all the times: the profile is an hour old, the first score two
        // hours old and the second brand new, so the scores fall on either side of the profile.
        var now = DateTime.UtcNow;
        var profile = RiziVariPlayerProfile.Default;
        profile.playerId = "entrant";
        profile.publicProfile.displayName = "Cached";
        profile.lastUpdateTime = new SerializableDateTime(now.AddHours(-1));
        RiziVariPlayerManager.UpdatePlayerProfile(profile);
        var published = RiziVariPlayerPublicProfile.Default;
        published.displayName = "Posted";
        published.avatarId = "fox";
        var data = new ChilliLeaderboardData(published).ToJson();

        RiziVariPlayerManagerHelper.UpdatePlayerProfileFromScore(new LeaderboardScore("entrant", "Board name", now.AddHours(-2), data, 10, 1));
        var player = RiziVariPlayerManager.GetRiziVariPlayer("entrant");
        Assert.Equal("Cached", player.DisplayName);
        // The older score still moves last seen, which had no value yet. The exact comparison also
        // shows that the time is kept without rounding.
        Assert.Equal(now.AddHours(-2), player.LastSeen.AsDateTime().ToUniversalTime());

        // This score is newer than the cached profile, so the name and avatar packed in its data
        // replace the cached ones.
        RiziVariPlayerManagerHelper.UpdatePlayerProfileFromScore(new LeaderboardScore("entrant", "Board name", now, data, 10, 1));
        Assert.Equal(("Posted", "fox"), (player.DisplayName, player.AvatarId));
    }

    [Fact]
    public void AScoreOfAPlayerWithoutProfileDataOnlyBringsItsEmptyAvatar()
    {
        var data = ChilliLeaderboardData.FromJson(new ChilliLeaderboardData(RiziVariPlayerPublicProfile.Default).ToJson());
        Assert.True(data.publicProfile.IsDefaultProfile);
        // The avatar id is carried beside the profile in the score data, and after reading the two
        // must agree even when the profile holds nothing else.
        Assert.Equal(data.avatarId, data.publicProfile.avatarId);
        var profile = RiziVariPlayerProfile.Default;
        profile.playerId = "entrant";
        profile.publicProfile.avatarId = "fox";
        RiziVariPlayerManager.UpdatePlayerProfile(profile);
        RiziVariPlayerManagerHelper.UpdatePlayerProfileFromScore(new LeaderboardScore("entrant", "Board name", DateTime.UtcNow, data.ToJson(), 1, 1));
        var player = RiziVariPlayerManager.GetRiziVariPlayer("entrant");
        // With no profile in the score, the name comes from the leaderboard entry itself, and the
        // empty avatar still overwrites the cached "fox".
        Assert.Equal(("Board name", ""), (player.DisplayName, player.AvatarId));
    }

    [Fact]
    public void SavingForgetsOpponentsNobodyRefersToAndNeverWritesBotsOrTheGuest()
    {
        // Five cached players with equal data, so only who refers to them, or the kind of id,
        // decides which are saved.
        foreach (var id in new[] { "listed", "history", "former", "automaton_ned", "local_player2" })
        {
            var profile = RiziVariPlayerProfile.Default;
            profile.playerId = id;
            profile.publicProfile.displayName = id;
            RiziVariPlayerManager.UpdatePlayerProfile(profile);
        }
        // A listed match keeps "listed" and a game in the history keeps "history"; "former" is in
        // neither and is dropped from memory as well as from the file.
        GamesManager.minimalMatches.Add(new MinimalMatch { MatchId = "m", State = "IN_PROGRESS", TurnType = "SEQUENTIAL", Players = [new MatchPlayer("listed", "")] });
        GamesManager.SaveToGameHistory(new RiziVariGame { gameId = "g", playerIds = [me, "history"] });
        RiziVariPlayerManager.SaveToDisk();

        Assert.False(RiziVariPlayerManager.PlayerExists("former"));
        var file = SaveFileSystem.ReadFile(SaveFileSystem.GetPlayerSpecificFileName(RiziVariPlayerManager.fileName));
        Assert.Contains("\"listed\"", file);
        Assert.Contains("\"history\"", file);
        Assert.DoesNotContain("automaton_ned", file);
        Assert.DoesNotContain("local_player2", file);
    }
}
