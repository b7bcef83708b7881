/*
 * Plays tournament entry through the running game: tests start at the main menu, enter an event by
 * button or by calling the tournament, then check the hub, the coins, the badges and the posts.
 * The tournament decides the fee and starts a game, the game controller holds that game and its
 * seed, and leaving returns to the event screen. Loads, posts and coin syncs finish over later
 * frames, so the tests wait on a condition before reading their results. The helpers bring the
 * coins and the player's score to a settled state first, since fee and badge depend on them.
 */
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Online.Notifications;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Tests.Events;

/// <summary>Free and paid entry, the seeded course and the game through the hub, from the main menu's events button.</summary>
public class TournamentEntryTests : TournamentTest
{
    private const string Coins = Constants.ChilliConnect.Currency.Coins;

    /// <summary>
    /// Looked up again at each use, so a test sees the current instance; the null is only
    /// suppressed, and a read before the launch would fail on first use.
    /// </summary>
    private static TournamentGameController Controller => TournamentGameController.Instance!;

    /// <summary>
    /// Adds the coins locally, syncs them and waits until no unsynced amount is left, so that a
    /// later balance change can come only from the entry fee.
    /// </summary>
    private void GiveCoins(int amount)
    {
        CurrencyManager.AddCurrencyUnsynced(Coins, amount);
        CurrencyManager.SyncCurrency();
        RunUntil(() => CurrencyManager.GetUnsyncedCurrencyQuantity(Coins) == 0, "the coins on the backend");
    }

    /// <summary>
    /// Posts with the current seed, then waits for both a valid row and the end of the refresh.
    /// After this the period's free entry is used up, which is what makes the next one cost coins.
    /// </summary>
    private void ScoreInThePeriod(Tournament t, int score)
    {
        t.PostTournamentScore(score, t.TournamentSeed);
        RunUntil(() => t.GetLocalPlayerScore().Valid && !t.RefreshingScores, "the player's row");
    }

    /// <summary>
    /// Presses the first button of that name that is active in the hierarchy, so a button of a
    /// hidden screen cannot be pressed by mistake. With no match it throws and lists the names it
    /// did find.
    /// </summary>
    private static void Click(string objectName)
    {
        var button = SceneObject.FindAll<Button>().FirstOrDefault(b => b.SceneObject.Name == objectName && b.SceneObject.ActiveInHierarchy)
                     ?? throw new InvalidOperationException("no button " + objectName + " among " + string.Join(", ", SceneObject.FindAll<Button>().Select(b => b.SceneObject.Name)));
        button.Click();
    }

    [Fact]
    public void TheEventsButtonOpensTheDailyCupAndAFreeEntryPlaysItsSeededCourse()
    {
        var t = LaunchToMainMenu();
        Assert.Equal(1, Tournament.GetBadgeCount()); // the daily cup waits for its free entry
        Click("TournamentsButton");
        Assert.Equal("TournamentMenu", CurrentScreen);
        Click("EnterButton");

        Assert.Equal("TournamentScorecard", CurrentScreen);
        var game = Controller.currentGame!;
        Assert.Equal(RiziVariGame.GameType.Tournament, CommonController.GetGameTypeStatic());
        Assert.Equal(RiziVariGame.GameMode.DailyCup, game.gameMode);
        Assert.Equal([LocalPlayer.GetPlayerId()], game.playerIds);
        Assert.Equal(t.TournamentSeed, Controller.currentSeed);
        Assert.Equal(5, game.course.Count);
        // The course must follow from the mode and the seed alone: building a second game from the
        // same pair has to give the same five holes in the same order.
        Assert.Equal(game.course, TournamentGameController.CreateTournamentGame(DailyCupTournament.MixAndMatch, t.TournamentSeed).course);
        Assert.Equal(0, CurrencyManager.GetCurrencyQuantity(Coins));

        // Continuing plays the first hole under the hub; pausing shows the scorecard with the way out.
        Click("ContinueButton");
        Assert.Equal("LoadingScreen", CurrentScreen); // while the hole loads
        RunUntil(() => SceneManager.ActiveScene.Name == game.course[0] && TurnController.IsTakingTurn, "the first hole");
        Assert.Equal("GameHUD", CurrentScreen);
        Click("PauseButton");
        // Pausing stops scaled time, so leaving has to set it back to 1; the check after the
        // return to the menus covers that.
        Assert.Equal(0, Time.TimeScale);
        Assert.Equal("TournamentScorecard", CurrentScreen);
        Assert.True(Controller.scorecard!.exitMatchButton!.ActiveSelf);
        Click("ExitButton");
        Answer(TopPopup()!, "Exit");
        Assert.Equal("LoadingScreen", CurrentScreen); // while the menus load
        RunUntil(() => CurrentScreen == "TournamentMenu" && SceneManager.ActiveScene.Name == "Main", "the event screen");
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(0, Transport.Posts); // nothing scored: nothing posted
        Assert.False(CommonController.IsValid);
        Screens.GetCurrentMenu()!.Back();
        Assert.Equal("MainMenu", CurrentScreen);
    }

    [Fact]
    public void LeavingPartWayPostsTheFinishedHolesWithTheGamesSeed()
    {
        var t = LaunchToMainMenu();
        t.OnEnterTournament();
        var game = Controller.currentGame!;
        var me = LocalPlayer.GetPlayerId();
        // Two of the five holes are finished, with 2 and 4 strokes, so the game is left incomplete
        // but has points to post.
        Games.RecordFixture.Finish(game, me, 2);
        Games.RecordFixture.Finish(game, me, 4);
        // Read before leaving, because the exit ends the game; the row on the board must later
        // show this same number.
        var points = game.GetScoreForPlayer(me);
        Assert.True(points > 0);

        Controller.ExitFromUIConfirm();
        RunUntil(() => t.GetLocalPlayerScore().Valid && !t.RefreshingScores && CurrentScreen == "TournamentMenu", "the posted score on the event screen");
        Assert.Equal(1, Transport.Posts);
        Assert.Equal(points, t.GetLocalPlayerScore().score);
    }

    [Fact]
    public void LeavingAFreeDailyCupGameWithAPlayedHoleShowsAnInterstitialAndAdRemovalStopsIt()
    {
        // Both preferences are stored before the launch, so the game already starts with them.
        Preferences.SetInt(PreferenceKeys.SESSION_COUNTER, 2);
        Preferences.SetInt(PreferenceKeys.TUTORIAL_COMPLETE, 1);
        var t = LaunchToMainMenu();
        var attempts = new List<string>();
        // Other ad types also arrive through this event, so the handler keeps only interstitials
        // and records their placement.
        AdManager.onAdEvent += (type, e, placement, _) =>
        {
            if (type == AdType.Interstitial) attempts.Add(placement);
        };
        t.OnEnterTournament();
        Controller.ExitFromUIConfirm(); // no hole played: no ad
        RunUntil(() => CurrentScreen == "TournamentMenu", "the event screen");
        Assert.Empty(attempts);

        t.OnEnterTournament();
        Games.RecordFixture.Finish(Controller.currentGame!, LocalPlayer.GetPlayerId(), 2);
        Controller.ExitFromUIConfirm();
        // Checked straight after the exit with no frame run, so the attempt has to be raised
        // within the call itself. The exact list also proves that the first exit added nothing.
        Assert.Equal(["interstitialDailyCup"], attempts);

        InventoryManager.AddItemLocal(InventoryManager.RemoveAdsItemKey, 1);
        RunUntil(() => CurrentScreen == "TournamentMenu", "the event screen");
        // Asks the tournament for its decision directly, so no third game has to be played to see
        // that owning the item turns the ad off.
        Assert.False(t.ShouldShowInterstital());
    }

    /// <summary>
    /// Traces one paid entry: 120 coins, a score that uses up the free entry, a fee of 50, and 70
    /// coins left once the scorecard is open.
    /// </summary>
    [Fact]
    public void TheSecondEntryOfAPeriodCostsTheFee()
    {
        var t = LaunchToMainMenu();
        GiveCoins(120);
        // Taken before the score is posted, while the free entry still counts; the later check
        // expects exactly one less.
        var appBadge = PushNotificationsManager.GetBadgeCount();
        ScoreInThePeriod(t, 300);
        Assert.Equal(50, t.GetTournamentEntryFee());
        Assert.Equal(0, Tournament.GetBadgeCount());
        Assert.Equal(appBadge - 1, PushNotificationsManager.GetBadgeCount()); // the app badge counts the waiting event too
        t.OnEnterTournament();
        RunUntil(() => CurrentScreen == "TournamentScorecard", "the scorecard");
        Assert.Equal(70, CurrencyManager.GetCurrencyQuantity(Coins));
    }

    [Fact]
    public void AFeeIsNeverTakenForAGameThatDoesNotStart()
    {
        var king = (KingOfTheWorldTournament)LaunchToMainMenu(LeaderboardKeys.KingOfTheWorld);
        GiveCoins(300);
        // A world whose holes this build lacks: the game cannot start.
        king.tournamentWorlds = [CourseManager.GetWorldInfo(WorldId.SnakeTemple)!];
        Assert.Equal(100, king.GetTournamentEntryFee());
        king.OnEnterTournament();
        // Waits for the sync as well as the balance, so the 300 coins are a settled amount and not
        // a local one still to be sent.
        RunUntil(() => CurrencyManager.GetUnsyncedCurrencyQuantity(Coins) == 0 && CurrencyManager.GetCurrencyQuantity(Coins) == 300, "the fee returned");
        Assert.Equal("MainMenu", CurrentScreen);

        // Without a controller nothing is charged at all.
        SceneObject.DestroyImmediate(Controller.SceneObject.GetComponent<TournamentGameController>());
        // A playable world is put back first, which leaves the missing controller as the only
        // thing that can stop the game.
        king.tournamentWorlds = [CourseManager.GetWorldInfo(WorldId.RiziVari)!];
        king.OnEnterTournament();
        // A few frames give a late charge the chance to show before the balance is read.
        Frames(3);
        Assert.Equal(300, CurrencyManager.GetCurrencyQuantity(Coins));
    }

    [Fact]
    public void KingOfTheWorldIsFreeForTheWorldsOwner()
    {
        var king = (KingOfTheWorldTournament)LaunchToMainMenu(LeaderboardKeys.KingOfTheWorld);
        var world = king.GetWorldInfo()!;
        // The world depends on the period's seed and may be one the player already owns, so the
        // expected fee is worked out from the inventory.
        Assert.Equal(InventoryManager.HasItem(world.inventoryKey) ? 0 : 100, king.GetTournamentEntryFee());
        var pirates = CourseManager.GetWorldInfo(WorldId.Pirates)!;
        // With a single world in the list the seed no longer matters, and the fee before and after
        // owning it can be compared.
        king.tournamentWorlds = [pirates];
        Assert.Equal("Play!", king.GetSuggestionButtonText());
        InventoryManager.inventory.items.Add(new InventoryItem(pirates.inventoryKey, 1));
        Assert.Equal(0, king.GetTournamentEntryFee());
        Assert.Equal("Free entry!", king.GetSuggestionButtonText());

        king.tournamentWorlds = [CourseManager.GetWorldInfo(WorldId.RiziVari)!];
        Assert.True(king.StartTournamentGame());
        Assert.All(Controller.currentGame!.course, hole => Assert.StartsWith("RiziVari_", hole));
    }
}
