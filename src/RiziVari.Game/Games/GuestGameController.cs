using System.Collections;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Games;

/// <summary>
/// Games of the signed-in player and the local guest on one device (pass-and-play, video capture): before
/// each hole its scene is loaded and the pre-hole screen offers whoever may play now.
/// </summary>
public abstract class GuestGameController<TSelf> : LocalGameController<TSelf> where TSelf : GuestGameController<TSelf>
{
    public const int HoleCount = 5;
    public const int TestLevelHoleCount = 2;

    public PreHoleMenu? preHoleMenu;

    protected RiziVariGame? currentGame;

    public RiziVariGame? CurrentGame => currentGame;

    protected override RiziVariGame? Game => currentGame;

    private PreHoleMenu? PreHole => preHoleMenu.Exists() ? preHoleMenu : preHoleMenu = FindScreen<PreHoleMenu>();

    /// <summary>A new game of the signed-in player, then the local guest, over a course drawn for <paramref name="courseWorld"/>.</summary>
    protected static RiziVariGame NewGameWithGuest(RiziVariGame.GameMode mode, string world, string courseWorld)
    {
        var game = new RiziVariGame
        {
            gameId = Guid.NewGuid().ToString("D"),
            gameType = RiziVariGame.GameType.PassAndPlay,
            gameMode = mode,
            world = world,
        };
        game.course = CourseManager.GenerateCourse(DebugRizivari.TestLevelModeEnabled ? TestLevelHoleCount : HoleCount, courseWorld);
        game.playerIds.Add(LocalPlayer.GetPlayerId());
        game.playerIds.Add(RiziVariPlayerManager.GetLocalGuestPlayer().PlayerId);
        return game;
    }

    public static void ResumeGame(RiziVariGame game)
    {
        if (Instance is not { } c) return;
        c.currentGame = game;
        c.ResumeCurrentGame();
    }

    protected override void ResumeCurrentGame()
    {
        CommonController.SetCurrentController(this);
        CommonController.StopAllRoutinesStatic();
        if (currentGame is null) return;
        if (currentGame.IsComplete) ShowScorecard();
        else CommonController.StartRoutineStatic(SetupCurrentGameScene());
    }

    private IEnumerator SetupCurrentGameScene()
    {
        var game = currentGame;
        if (game is null) yield break;
        yield return LoadHole(game, game.CurrentHoleId(), game.CurrentHoleRandomSeed());
        PreHole?.DisplayGame(game, PlayerChosen);
    }

    /// <summary>What the pre-hole screen's player buttons call while this mode runs.</summary>
    protected abstract Action<int> PlayerChosen { get; }

    /// <summary>The chosen player's turn on the hole: loaded again when another scene is active, then played to its end.</summary>
    protected IEnumerator PlayGuestTurn(RiziVariGame game, Turn turn)
    {
        if (SceneManager.ActiveScene.Name != turn.HoleId)
        {
            ChilliConnectManager.LogError("hole Id mismatch");
            yield return LoadHole(game, turn.HoleId, turn.RandomSeed);
        }
        yield return PlayHoleLoop(turn);
    }

    /// <summary>Leaves for the menus through a fresh load of the main scene.</summary>
    public override void ExitGame()
    {
        Time.TimeScale = 1;
        CommonController.StopAllRoutinesStatic();
        // The hole's controls outlive the scene load: left on, they would stay over the menus.
        HideHoleHud();
        ShowLoadingScreen();
        StartStep(LoadScene(BuildScenes.SceneName(BuildScenes.MainScene), null));
        OnboardingManager.FinishedTurnOnboardingFlow(ShowMainMenu);
        SaveOnExit();
        CommonController.SetCurrentController(null);
    }

    protected virtual void SaveOnExit()
    {
    }
}
