/*
 * Takes one single-player game through its screens twice, on a portrait and on a wide window, and
 * checks a picture of each. Run stores the window's size and name, then InWindow runs the same
 * RunFlow for both shapes. The flow taps its way from the main menu to a real hole and pauses it.
 * It then rewrites that game's turns by hand to get the running and final scorecards without
 * playing five holes.
 */
using RiziVari.Backend.Core;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;
using RiziVari.TestSupport;
using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.Games;

/// <summary>
/// The single-player screens as the player sees them, on a phone-shaped window and on a wide one: the
/// mode menu, the world picker, the challenge, the hole with its pause control, the paused, running and
/// final scorecards. Each is kept as a PNG in the window tests' picture folder.
/// </summary>
[Collection(InProcessWindows.Name)]
public class SinglePlayerScreenshotTests : ScreenFlowTest
{
    private static readonly BackendOptions FastOptions = TestBackend.FastOptions;

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "rizivari-window-single-" + Guid.NewGuid().ToString("N"));
    private int width;
    private int height;
    private string size = "";

    /// <summary>
    /// The size is part of the name so that the two runs keep separate pictures, such as
    /// single-wide-hole.png; Run must set it before the first shot.
    /// </summary>
    protected override string Png(string name) => Path.Combine(WindowTestFolder.Root, "single-" + size + "-" + name + ".png");

    private static MenuManager Screens => LoginFlowController.Instance!.mainManu!.Manager!;

    /// <summary>
    /// Hides the base class's method and asks the menu manager directly; an empty name means no
    /// menu is current.
    /// </summary>
    private static new string Screen() => Screens.GetCurrentMenu()?.MenuName ?? "";

    /// <summary>
    /// Searches under the current menu, so a name used twice finds the right control: PlayButton is
    /// tapped on the main menu and again on the world picker.
    /// </summary>
    private static void Tap(string name) => Taps.Tap(name, Screens.GetCurrentMenu()!.SceneObject);

    [WindowFact]
    public void The_single_player_screens_on_a_phone_shaped_window() => Run(540, 960, "portrait");

    [WindowFact]
    public void The_single_player_screens_on_a_wide_window() => Run(1280, 720, "wide");

    private void Run(int w, int h, string name)
    {
        (width, height, size) = (w, h, name);
        InWindow(w, h, "single-player screenshots", RunFlow, 180);
    }

    private void RunFlow()
    {
        LaunchGame(dataFolder, FastOptions);
        AnswerQuestionsToMainMenu();
        AssertLabelsDrawn(Shot("main-menu"), "main menu");

        Tap("PlayButton");
        AssertLabelsDrawn(Shot("mode-menu"), "mode menu");
        Tap("SinglePlayerButton");
        // Steps on until the wanted world is selected, whichever one the picker opens with. The
        // loop has no other end, so that world must be among those offered.
        var picker = (WorldSelectMenu)Screens.GetCurrentMenu()!;
        while (picker.SelectedWorld!.worldId != WorldId.RiziVari) Tap("Next");
        AssertLabelsDrawn(Shot("world-select"), "world select");
        Tap("PlayButton");
        Assert.Equal("ChallengeScreen", Screen());
        AssertLabelsDrawn(Shot("challenge"), "challenge");
        Tap("StartButton");
        RunUntil(() => TurnController.IsTakingTurn, "the hole");
        var holeShot = Shot("hole", 30);
        AssertLabelsDrawn(holeShot, "hole");
        PictureProbe.AssertCupDrawn(holeShot, "hole");
        CommonController.PauseGameStatic();
        Assert.Equal("Scorecard", Screen());
        AssertLabelsDrawn(Shot("scorecard-paused"), "paused scorecard");
        Tap("ContinueButton");

        // A game some holes in, and a finished one, shown as the controller shows them.
        var game = SinglePlayerGameController.CurrentGame!;
        var me = LocalPlayer.GetPlayerId();
        var bot = AutomatonManager.GetGameAutomaton(game);
        // The hole is still in play here, so its routines are stopped before the turns they belong
        // to are cleared.
        CommonController.StopAllRoutinesStatic();
        game.turns.Clear();
        int[] mine = [3, 2, 4, 1, 5];
        // Each pass records one hole for the player, then lets the bot play its turn. The strokes
        // are 3, 2, 4, 1 and 5, 15 in all, with a bonus of 300 on the second hole.
        for (var hole = 0; hole < 5; hole++)
        {
            var turn = game.GetCurrentTurn(me)!;
            turn.AddKeyframe(HoleKeyframe.FromValues(KeyframeType.Spawn, 0), State(0, 0));
            turn.AddKeyframe(HoleKeyframe.FromValues(KeyframeType.Putt, 100), State(mine[hole], hole == 1 ? 300 : 0));
            turn.AddKeyframe(HoleKeyframe.FromValues(KeyframeType.EnterHole, 400), State(mine[hole], hole == 1 ? 300 : 0));
            AutomatonManager.PlayAutomatonTurn(game, game.GetCurrentTurn(bot.playerId)!, bot);
            // After the third hole the player stands at 3 + 2 + 4 = 9 strokes with two holes open,
            // which gives the running card; the loop then goes on with the same game.
            if (hole == 2)
            {
                SinglePlayerGameController.ShowScorecard(game);
                AssertLabelsDrawn(Shot("scorecard"), "scorecard");
            }
        }
        Assert.True(game.IsComplete);
        SinglePlayerGameController.ShowScorecard(game);
        AssertLabelsDrawn(Shot("scorecard-final", 60), "final scorecard");
    }

    /// <summary>
    /// Makes new lists on each call, so no two keyframes share one.
    /// </summary>
    private static Game.Golf.Holes.HoleState State(int strokes, int bonus) => new()
    {
        collectedTokenIds = new List<int>(),
        specialBonuses = new List<string>(),
        strokeCount = strokes,
        bonusScore = bonus,
    };

    public override void Dispose()
    {
        CloseGame(dataFolder);
        base.Dispose();
    }
}
