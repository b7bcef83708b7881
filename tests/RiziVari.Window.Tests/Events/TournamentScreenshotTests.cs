/*
 * Plays through a daily cup against rivals put directly into the backend, from the menu badge to
 * the first hole and its pause. RunFlow, started by InWindow, launches the game, posts the rivals'
 * scores and then the player's, and opens the leaderboard. It then adds coins for a second entry
 * and follows that entry through the scorecard and loading screen into play. Object state tells
 * when a step is done; pixel colours and label checks tell whether it was drawn. The order
 * matters, as each part uses the scores, coins or game left by the one before.
 */
using Raylib_cs;
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Core;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Screens.Events;
using RiziVari.TestSupport;
using RiziVari.Window.Tests.Runtime;
using Image = Raylib_cs.Image;

namespace RiziVari.Window.Tests.Events;

/// <summary>
/// The events as the player sees them at 540x960: the main menu's events badge, the daily cup's
/// leaderboard with its tiers and the player's highlighted row, and the event scorecard.
/// </summary>
[Collection(InProcessWindows.Name)]
public class TournamentScreenshotTests : ScreenFlowTest
{
    private const int W = 540;
    private const int H = 960;
    private static readonly BackendOptions FastOptions = TestBackend.FastOptions;

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "rizivari-window-events-" + Guid.NewGuid().ToString("N"));

    private string Db => Path.Combine(dataFolder, "backend.db");

    protected override string Png(string name) => Path.Combine(WindowTestFolder.Root, "events-" + name + ".png");

    /// <summary>
    /// Takes the first active button of that name anywhere in the scene, and throws when there is
    /// none.
    /// </summary>
    private static void Click(string name) =>
        (SceneObject.FindAll<Button>().FirstOrDefault(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy)
         ?? throw new InvalidOperationException("no button " + name)).Click();

    /// <summary>Rows of the picture whose middle is the highlight's pale yellow.</summary>
    private static bool HasHighlightedRow(Image img)
    {
        // Only the middle column is read, every fourth pixel down, which is 240 samples for 960
        // rows; a band at least four pixels high can't slip between them.
        for (var y = 0; y < H; y += 4)
        {
            var c = At(img, W / 2, y);
            // The blue range is what tells the yellow from white: (255, 235, 160) passes, while
            // white has blue 255 and fails.
            if (c.R > 240 && c.G > 215 && c.B is > 140 and < 200) return true;
        }
        return false;
    }

    /// <summary>
    /// Gives the cup eight other players without going through the game: for each, an account is
    /// created, logged in, and its score added under the leaderboard key with the login's token.
    /// </summary>
    private void PostRivals(string key)
    {
        // Opened on the database path inside the test's data folder, beside the running game, so
        // the rivals reach the game only when it asks for scores.
        var service = new BackendService(Db, options: FastOptions);
        var rivals = new[] { ("Mira", 4200), ("Jonas", 3900), ("Tuuli", 3100), ("Aksel", 2500), ("Noor", 1800), ("Elias", 1200), ("Sanni", 900), ("Kai", 400) };
        foreach (var (name, score) in rivals)
        {
            var created = service.CreatePlayer(new CreatePlayerRequest { DisplayName = name }).Value;
            var login = service.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(created.ChilliConnectId, created.ChilliConnectSecret)).Value;
            _ = service.AddScore(login.ConnectAccessToken, new AddScoreRequest(key, score)).Value;
        }
    }

    [WindowFact]
    public void TheLeaderboardAndTheEventScorecardAreDrawnAsThePlayerSeesThem()
    {
        InWindow(W, H, "event screenshots", RunFlow, 120);
    }

    private void RunFlow()
    {
        LaunchGame(dataFolder, FastOptions);
        AnswerQuestionsToMainMenu();

        var cup = Tournament.GetTournament(LeaderboardKeys.DailyCup) ?? throw new InvalidOperationException("no daily cup");
        var menu = Shot("main-menu");
        // Measures the badge's first child, the dot itself, rather than the whole badge.
        var dot = UiRect.Of(SceneObject.FindAll<EventsBadge>().Single().SceneObject.Transform.GetChild(0).SceneObject).ScreenRect;
        // ScreenRect counts up from the bottom and picture rows count down from the top, hence H
        // minus the dot's middle. A dot at X 100, Y 900, 40 wide and 40 high is sampled at (108,
        // 40).
        var badge = At(menu, (int)(dot.X + dot.Width * 0.2f), H - (int)(dot.Y + dot.Height * 0.5f)); // beside the count, on the dot
        Assert.Equal(1, Tournament.GetBadgeCount());
        Assert.True(badge.R > 200 && badge.G < 120, "the events badge shows on the events button");

        // The rivals go in first, so that they are already stored when the player's score is
        // posted and the scores are refreshed.
        PostRivals(cup.LeaderboardKey);
        // 2000 lies between the rivals' 2500 and 1800, fifth of nine in falling order, so the
        // player's row has neighbours on both sides.
        cup.PostTournamentScore(2000, cup.TournamentSeed);
        // Both conditions are needed: a valid score of the player's own, and no refresh still
        // under way that could change the rows.
        RunUntil(() => cup.GetLocalPlayerScore().Valid && !cup.RefreshingScores, "the player's row");
        Click("TournamentsButton");
        RunUntil(() => Screen() == "TournamentMenu" && !cup.RefreshingScores, "the leaderboard");
        var board = Shot("leaderboard", 30);
        Assert.True(HasHighlightedRow(board), "the player's row is highlighted");
        var top = At(board, W / 2, 60);
        Assert.True(top.B > 180 && top.B > top.R, "the title bar is bright blue");

        // The second entry of the period costs its fee.
        CurrencyManager.AddCurrencyUnsynced(Constants.ChilliConnect.Currency.Coins, 200);
        // Coins added locally count as unsynced until the backend has them. The wait for zero
        // makes sure the fee is paid from a balance both sides know.
        CurrencyManager.SyncCurrency();
        RunUntil(() => CurrencyManager.GetUnsyncedCurrencyQuantity(Constants.ChilliConnect.Currency.Coins) == 0, "the coins");
        Click("EnterButton");
        RunUntil(() => Screen() == "TournamentScorecard", "the scorecard");
        var card = Shot("scorecard");
        var middle = At(card, W / 2, H / 2);
        Assert.True(middle.R > 230 && middle.G > 230 && middle.B > 230, "the scorecard sits on a white card");
        // Taken after the scorecard is up, since the controller's current game belongs to the
        // entry just made.
        var game = TournamentGameController.Instance!.currentGame!;
        Assert.Equal(5, game.course.Count);

        // The first hole of the course, with the way to pause it over the hole's own controls.
        Click("ContinueButton");
        // The loading screen covers the change of scene.
        Assert.Equal("LoadingScreen", Screen());
        // Advances by a single named frame and reads its picture back from disk, because the
        // loading screen is only there while the scene changes.
        Frame("loading");
        var loading = Raylib.LoadImage(Png("loading"));
        var sky = At(loading, W / 2, 40);
        Assert.True(sky.G > 150 && sky.B < 200 && sky.R < 200, "the loading screen's bright green top");
        // The scene name alone is not enough: the HUD must be the current screen and the turn
        // started before the hole is pictured.
        RunUntil(() => SceneManager.ActiveScene.Name == game.course[0] && Screen() == "GameHUD" && TurnController.IsTakingTurn, "the first hole");
        PictureProbe.AssertCupDrawn(Shot("hole", 60), "the tournament's first hole");
        Assert.True(SceneObject.FindAll<Button>().Any(b => b.SceneObject.Name == "PauseButton" && b.SceneObject.ActiveInHierarchy), "the pause control shows over the hole");
        Click("PauseButton");
        // Pausing leads back to the scorecard, the same screen the hole was entered from, rather
        // than to a menu of its own.
        RunUntil(() => Screen() == "TournamentScorecard", "the paused scorecard");
        AssertLabelsDrawn(Shot("paused"), "paused scorecard");
    }

    public override void Dispose()
    {
        CloseGame(dataFolder);
        base.Dispose();
    }
}
