/*
 * Exercises saving and loading of the per-player files against a real data folder. A test signs a
 * player in, changes the static stores (consent, games, players, inventory, tournaments), saves,
 * and then looks at the files or at the events raised. Engine.Reset stands for an application
 * restart: the tests use it between a save and a load to prove that data comes back from disk and
 * not from memory. The order that matters throughout is login, then load, then save, since a save
 * is refused until the signed-in player's files have been read.
 */
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Tests.Core;

public class LoadSaveManagerTests : GameTest
{
    /// <summary>
    /// Gives the name as stored on disk, which depends on the player id, so two players never look
    /// up the same file by accident in these tests.
    /// </summary>
    private static string FileOf(string playerId, string name) => SaveFileSystem.GetPlayerSpecificFileName(playerId, name);

    /// <summary>
    /// The game's only player is "abc", the id most tests sign in with. The type matters: a
    /// single-player game goes to the games file, a pass-and-play game does not.
    /// </summary>
    private static RiziVariGame LocalGame(string id, RiziVariGame.GameType type = RiziVariGame.GameType.SinglePlayer) =>
        new() { gameId = id, gameType = type, playerIds = ["abc"] };

    /// <summary>
    /// Login alone only sets the player. The load that follows is what allows later saves, so tests
    /// about the state between the two call CompleteLogin directly instead.
    /// </summary>
    private static void SignIn(string id)
    {
        ChilliConnectManager.CompleteLogin(id);
        LoadSaveManager.LoadFromDisk();
    }

    [Fact]
    public void SaveWritesEveryStoreForThePlayerThenRaisesTheEvent()
    {
        SignIn("abc");
        PrivacyManager.SetConsentData(new PrivacyConsentData { isConsentingAge = true }, "abc");
        GamesManager.SaveGame(LocalGame("g1"));
        var named = RiziVariPlayerManager.GetRiziVariPlayer("friend");
        var profile = named.Profile;
        profile.publicProfile.displayName = "Friend";
        named.UpdateProfile(profile);
        InventoryManager.inventory.items.Add(new InventoryItem("REMOVE_ADS", 1));
        // The folder is listed inside the event handler, so the asserts show that the four files
        // were already there when the event was raised, not merely some time later.
        var filesWhenRaised = new List<string>();
        LoadSaveManager.onSaveToDisk += () => filesWhenRaised.AddRange(Directory.GetFiles(DataFolder).Select(Path.GetFileName)!);

        Assert.True(LoadSaveManager.SaveToDisk());

        Assert.Contains(FileOf("abc", "ConsentSettings.json"), filesWhenRaised);
        Assert.Contains(FileOf("abc", "GamesManager.json"), filesWhenRaised);
        Assert.Contains(FileOf("abc", "PlayerDataManager.json"), filesWhenRaised);
        Assert.Contains(FileOf("abc", "inventory.json"), filesWhenRaised);
        // The prefix for "abc" is pinned as a literal. If the way names are derived changed, files
        // already saved on a device would no longer be found under the new name, and this line
        // would fail first.
        Assert.StartsWith("1099313834_", FileOf("abc", "x"));
    }

    [Fact]
    public void LoadReadsPrivacyGamesPlayersInOrderThenRaisesTheEvent()
    {
        SignIn("abc");
        PrivacyManager.SetConsentData(new PrivacyConsentData { analyticsConsent = true }, "abc");
        GamesManager.SaveGame(LocalGame("g1"));
        LoadSaveManager.SaveToDisk();
        // Forgets the stores held in memory, so that the consent flag and "g1" checked at the end
        // can only have come from the files.
        Engine.Reset();

        var order = new List<string>();
        PrivacyManager.onPrivacySettingsChanged += () => order.Add("privacy");
        GamesManager.onGamesListChanged += () => order.Add("games");
        LoadSaveManager.onLoadFromDisk += () => order.Add("loaded");
        ChilliConnectManager.CompleteLogin("abc");
        // Being logged in does not count as loaded; only LoadFromDisk turns the flag on.
        Assert.False(LoadSaveManager.HasLoaded);
        LoadSaveManager.LoadFromDisk();

        Assert.True(LoadSaveManager.HasLoaded);
        Assert.Equal(["privacy", "games", "loaded"], order);
        Assert.True(PrivacyManager.consentData.analyticsConsent);
        Assert.Equal("g1", Assert.Single(GamesManager.GetLocalGames()).gameId);
    }

    [Fact]
    public void A_change_to_a_game_the_games_file_keeps_is_written_at_once_and_nothing_else_is()
    {
        var path = DataPath(FileOf("abc", GamesManager.fileName));
        // Games are written in the background, so the pending writes are awaited before reading. A
        // missing file reads as an empty text, which lets the Contains and DoesNotContain checks
        // work without a separate existence test.
        string Stored()
        {
            BackgroundWrites.WaitForPending();
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }

        // Before the player's files are read nothing is written over them.
        ChilliConnectManager.CompleteLogin("abc");
        GamesManager.SaveGame(LocalGame("early"));
        Assert.False(File.Exists(path));
        LoadSaveManager.LoadFromDisk();

        GamesManager.SaveGame(LocalGame("solo"));
        Assert.Contains("\"solo\"", Stored());
        // A pass-and-play game lives in memory only: neither its saving nor its removal touches the file.
        BackgroundWrites.WaitForPending();
        // The earlier write is awaited first, so it cannot land after the time is noted. The file
        // is then dated one minute back: any rewrite, even within the same clock tick, would set a
        // clearly newer time and break the equality below.
        var written = File.GetLastWriteTimeUtc(path);
        File.SetLastWriteTimeUtc(path, written.AddMinutes(-1));
        GamesManager.SaveGame(LocalGame("couch", RiziVariGame.GameType.PassAndPlay));
        GamesManager.RemoveGame("couch");
        BackgroundWrites.WaitForPending();
        Assert.Equal(written.AddMinutes(-1), File.GetLastWriteTimeUtc(path));

        // The head-to-head game's local copy, while the backend lists its match.
        var match = new RiziVariMatchGame(new RiziVariGame { gameId = "m1", gameType = RiziVariGame.GameType.CasualVsGame, playerIds = ["abc", "xyz"], course = ["RiziVari_1"] },
            "m1", "UNRANKED_VS_MATCH", "IN_PROGRESS", 2, false);
        GamesManager.SaveMatch(match);
        Assert.DoesNotContain("\"m1\"", Stored());
        GamesManager.minimalMatches.Add(new RiziVari.Backend.Contracts.Matches.MinimalMatch { MatchId = "m1", State = "IN_PROGRESS", TurnType = "SEQUENTIAL", Players = [] });
        GamesManager.SaveMatch(match);
        Assert.Contains("\"m1\"", Stored());

        // A game that ends leaves the local games and enters the history, on the device as in memory.
        var solo = GamesManager.GetLocalGames().Single(g => g.gameId == "solo");
        GamesManager.RemoveGame(solo);
        Assert.DoesNotContain("\"solo\"", Stored());
        GamesManager.SaveToGameHistory(solo);
        var onDevice = JsonFieldSerializer.Deserialize<GamesManagerData>(Stored());
        // Empty also covers "early": that game was saved in memory before the load and never
        // removed by hand, so the load must have replaced the list it was in.
        Assert.Empty(onDevice.localGames);
        Assert.Equal(["solo"], onDevice.matchGamesHistory.Select(m => m.MatchId));
        Assert.Equal(["m1"], onDevice.matchGames.Select(m => m.MatchId));
    }

    [Fact]
    public void SaveBeforeAnyLoadWritesNothing()
    {
        SignIn("abc");
        GamesManager.SaveGame(LocalGame("g1"));
        LoadSaveManager.SaveToDisk();
        // The whole text is kept, so the last assert proves the file was left unchanged and not
        // just that it still mentions "g1".
        var saved = File.ReadAllText(DataPath(FileOf("abc", "GamesManager.json")));
        Engine.Reset();

        // Restarted, signed in from an earlier run's id, but the files were not read yet (a pause right after start).
        ChilliConnectManager.CompleteLogin("abc");
        var raised = false;
        LoadSaveManager.onSaveToDisk += () => raised = true;
        Assert.False(LoadSaveManager.SaveToDisk());

        Assert.False(raised);
        Assert.Equal(saved, File.ReadAllText(DataPath(FileOf("abc", "GamesManager.json"))));
    }

    [Fact]
    public void SaveAfterThePlayerChangedOrLoggedOutDoesNotWriteTheOldStoresAnywhere()
    {
        SignIn("abc");
        GamesManager.SaveGame(LocalGame("g1"));
        LoadSaveManager.SaveToDisk();

        ChilliConnectManager.CompleteLogin("other"); // the new player's files are not loaded yet
        Assert.False(LoadSaveManager.SaveToDisk());
        // The stores in memory still hold the games of "abc" here. Writing them now would put one
        // player's games under the other's name.
        Assert.False(File.Exists(DataPath(FileOf("other", "GamesManager.json"))));

        // Signing in again makes saving possible once more, so the refusal below is due to the
        // logout and not left over from the change of player.
        SignIn("abc");
        ChilliConnectManager.CompleteLogout();
        InventoryManager.inventory = new InventoryData(); // stores are reset at logout
        Assert.False(LoadSaveManager.SaveToDisk());
        // Had the save gone through, the emptied stores could have replaced the good file; "g1"
        // still being there shows it did not.
        Assert.Contains("g1", File.ReadAllText(DataPath(FileOf("abc", "GamesManager.json"))));
    }

    [Fact]
    public void OneFailedWriteDoesNotStopTheLaterFilesOrTheEvent()
    {
        SignIn("abc");
        // A directory standing where the file should go makes the write fail on a real file
        // system. It is created after the sign-in so that the load does not meet it.
        Directory.CreateDirectory(DataPath(FileOf("abc", "GamesManager.json"))); // the games file cannot be replaced
        GamesManager.SaveGame(LocalGame("g1"));
        InventoryManager.inventory.items.Add(new InventoryItem("REMOVE_ADS", 1));
        var raised = false;
        LoadSaveManager.onSaveToDisk += () => raised = true;

        LoadSaveManager.SaveToDisk();

        // The inventory is written although the games failed, so each store's failure has to be
        // caught on its own rather than around the whole save.
        Assert.True(File.Exists(DataPath(FileOf("abc", "inventory.json"))));
        Assert.True(raised);
        Assert.Contains("Error: LoadSaveManager: games failed", SupportLog);
    }

    [Fact]
    public void AFailingListenerDoesNotKeepTheOthersFromSaving()
    {
        SignIn("abc");
        var second = false;
        // The throwing handler is attached first on purpose. A plain event call stops at the first
        // exception, so the second handler only runs if the handlers are called one by one with
        // each exception caught.
        LoadSaveManager.onSaveToDisk += () => throw new IOException("disk full");
        LoadSaveManager.onSaveToDisk += () => second = true;
        LoadSaveManager.SaveToDisk();
        Assert.True(second);
    }

    [Fact]
    public void TruncatedGamesFileIsKeptAsideAndTheNextSaveDoesNotDestroyIt()
    {
        // The file has to be put in place between login and load, which is why SignIn is not used
        // here.
        ChilliConnectManager.CompleteLogin("abc");
        // The JSON breaks off in the middle of a key, as after an interrupted write.
        var broken = "{\"matchGames\":[],\"matchGamesHistory\":[],\"localGames\":[{\"gameId\":\"g1\",\"wor";
        File.WriteAllText(DataPath(FileOf("abc", "GamesManager.json")), broken);

        LoadSaveManager.LoadFromDisk();
        Assert.Empty(GamesManager.GetLocalGames());
        LoadSaveManager.SaveToDisk();

        // Exactly one copy must exist, with the broken text unchanged. Without it, the save above
        // would have put an empty list over the only record of "g1".
        var aside = Assert.Single(Directory.GetFiles(DataFolder, FileOf("abc", "GamesManager.json") + ".unreadable-*"));
        Assert.Equal(broken, File.ReadAllText(aside));
    }

    [Fact]
    public void PauseAndQuitSaveButResumeDoesNot()
    {
        SignIn("abc");
        new SceneObject("Managers").AddComponent<LoadSaveManager>();
        var saves = 0;
        LoadSaveManager.onSaveToDisk += () => saves++;

        // Pausing saves once and resuming adds nothing, so the count is 1 after both calls;
        // quitting brings it to 2.
        Application.SetPaused(true);
        Application.SetPaused(false);
        Assert.Equal(1, saves);
        Application.Quit();
        Assert.Equal(2, saves);
    }

    [Fact]
    public void SecondManagerRemovesItself()
    {
        var first = new SceneObject("A").AddComponent<LoadSaveManager>();
        var second = new SceneObject("B").AddComponent<LoadSaveManager>();
        Assert.Same(first, LoadSaveManager.Instance);
        Assert.False(second.IsAlive);
        // Only the duplicate component goes. Its scene object stays alive, since other components
        // may sit on it.
        Assert.True(second.SceneObject.IsAlive);
    }

    [Fact]
    public void LoginFlowLoadsOnLoginAndSavesBeforeLogout()
    {
        // Nothing here calls LoadFromDisk or SaveToDisk: the controller has to react to the login
        // and logout events by itself.
        new SceneObject("Flow").AddComponent<LoginFlowController>();
        ChilliConnectManager.CompleteLogin("abc");
        Assert.True(LoadSaveManager.HasLoaded);
        GamesManager.SaveGame(LocalGame("g1"));

        // This event comes ahead of the logout proper, while "abc" is still the signed-in player.
        // After the logout the save would be refused and "g1" lost.
        ChilliConnectManager.RaiseWillLogout();
        Assert.Contains("g1", File.ReadAllText(DataPath(FileOf("abc", "GamesManager.json"))));
    }

    [Fact]
    public void TournamentWakingAfterTheFirstLoadReadsItsFileAtOnce()
    {
        // The load is over before any tournament exists, so a tournament cannot rely on the load
        // event and must read its file while waking.
        SignIn("abc");
        var definition = new TournamentDefinition { leaderboardKey = "DAILY", leaderboardDevelopmentKey = "DAILY_DEV" };
        var first = NewTournament(definition);
        first.retryPostScoreRequestData = new Tournament.RetryPostScoreRequestData { playerId = "abc", seed = 7, score = 1234 };
        LoadSaveManager.SaveToDisk();
        // The file is named after leaderboardKey and not the development key, giving
        // "TournamentDAILY.json" behind the player's prefix.
        var file = FileOf("abc", "Tournament" + definition.leaderboardKey + ".json");
        Assert.True(File.Exists(DataPath(file)));
        // The first tournament is removed at once, so the score 1234 found in the second must come
        // from the file, and the lookup by definition must return the new instance.
        SceneObject.DestroyImmediate(first.SceneObject);

        var second = NewTournament(definition);
        Assert.Equal(1234, second.retryPostScoreRequestData.score);
        Assert.Same(second, Tournament.GetTournament(definition));

        second.retryPostScoreRequestData.Clear();
        LoadSaveManager.SaveToDisk();
        Assert.False(File.Exists(DataPath(file))); // nothing to keep: the file goes
    }

    /// <summary>
    /// Sets the definition while the object is inactive, because the tournament needs its
    /// leaderboard key on waking to find its file.
    /// </summary>
    private static Tournament NewTournament(TournamentDefinition definition)
    {
        var obj = new SceneObject("Tournament");
        obj.SetActive(false);
        var t = obj.AddComponent<Tournament>();
        t.definition = definition;
        obj.SetActive(true);
        return t;
    }
}
